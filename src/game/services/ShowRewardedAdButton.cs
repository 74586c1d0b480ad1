using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Services;

/// <summary>Shows a rewarded advert when the button on the same object is clicked.</summary>
public class ShowRewardedAdButton : Component
{
    protected override void OnFirstActive() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void OnClick() => AdManager.Instance?.ShowRewarded();
}
