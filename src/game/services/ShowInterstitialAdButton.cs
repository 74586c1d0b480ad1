using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Services;

/// <summary>Shows an interstitial when the button on the same object is clicked.</summary>
public class ShowInterstitialAdButton : Component
{
    protected override void OnFirstActive() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void OnClick() => AdManager.Instance?.ShowInterstitial();
}
