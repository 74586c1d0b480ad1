using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The on-screen pedal: a held pointer makes its value rise to 1 in a third of a second, and letting go brings
/// it back to 0 as fast. A pedal that cannot be pressed reads 0.
/// </summary>
public sealed class C_UIController : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Pedal travel per second while held or released.</summary>
    public const float Rate = 3f;

    public Button? button;
    public float input;
    public bool pressing;

    protected override void OnCreated() => button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData) => pressing = true;

    public void OnPointerUp(PointerEventData eventData) => pressing = false;

    /// <summary>Holds or releases the pedal directly.</summary>
    public void OnPress(bool isPressed) => pressing = isPressed;

    protected override void OnFrame()
    {
        if (button != null && !button.IsInteractable())
        {
            input = 0f;
            pressing = false;
            return;
        }
        float step = Rate * Time.DeltaTime;
        input = Math.Clamp(pressing ? input + step : input - step, 0f, 1f);
    }

    protected override void OnDisabled()
    {
        pressing = false;
        input = 0f;
    }
}
