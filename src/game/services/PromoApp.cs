using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Services;

/// <summary>One promoted app's button in the promotion menu: its icon, and its store link opened on a tap.</summary>
public class PromoApp : Component
{
    /// <summary>Shows the app's icon.</summary>
    [Editor] public Image? _image;

    /// <summary>The app's store link.</summary>
    public string _url = "";

    /// <summary>Gives the button its picture and link, and makes a tap open the link.</summary>
    public void Setup(Sprite? sprite, string url)
    {
        _url = url;
        if (_image != null) _image.Sprite = sprite;
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    /// <summary>Opens the link outside the game; anything but a web address is refused (and logged) by the opener.</summary>
    public void OnClick() => UrlOpener.Open(_url);
}
