/*
 * Ties one curve of a state's clip to the object it animates, so that playing a frame needs no
 * path or component lookups. Animator builds an array of these when a state is first entered and
 * keeps it on the state. On each entry it calls Read to store StartValue for curves that begin
 * from the current value; after that, each pose evaluates the curve and passes the result to
 * Write. A missing object, graphic or image is logged once at binding, and later reads give 0 and
 * writes do nothing.
 */
using System.Numerics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Anim;

/// <summary>A curve tied to the object and component it drives, found once when its state is first entered.</summary>
internal sealed class Binding
{
    public readonly AnimationCurve Curve;
    public readonly GameObject? Target;
    readonly RectTransform? _rect;
    readonly Graphic? _graphic;
    readonly CanvasGroup? _group;
    readonly Image? _image;
    /// <summary>
    /// Refreshed by Animator.Enter on every entry, but only when the curve has a key taken from the
    /// current value; other curves leave it at 0 and their evaluation ignores it.
    /// </summary>
    public float StartValue;

    public Binding(AnimationCurve curve, GameObject root)
    {
        Curve = curve;
        // A null path means the animated object itself; AnimationCurve has already turned an empty
        // path into null.
        Target = curve.Path == null ? root : root.Transform.Find(curve.Path)?.GameObject;
        if (Target == null)
        {
            Log.Warning($"animation on \"{root.Name}\": no object \"{curve.Path}\" below it for {curve.Property}");
            return;
        }
        // These groups must match the members Read and Write use: both dereference _rect and
        // _group without a null check, so a new rect or group property needs its case here too.
        // Position, scale, rotation and Active need only the target.
        switch (curve.Property)
        {
            case Property.AnchoredX or Property.AnchoredY or Property.SizeX or Property.SizeY:
                _rect = RectTransform.Of(Target);
                break;
            case Property.ColorR or Property.ColorG or Property.ColorB or Property.Alpha:
                _graphic = Target.GetComponent<Graphic>();
                if (_graphic == null) Log.Warning($"animation on \"{root.Name}\": \"{Target.Name}\" has no graphic for {curve.Property}");
                break;
            case Property.CanvasAlpha or Property.Interactable:
                _group = CanvasGroup.Of(Target);
                break;
            case Property.FillAmount:
                _image = Target.GetComponent<Image>();
                if (_image == null) Log.Warning($"animation on \"{root.Name}\": \"{Target.Name}\" has no image for {curve.Property}");
                break;
        }
    }

    /// <summary>
    /// Scale reports X alone, although Write sets all three axes: from (1, 2, 1) the start value is
    /// 1, and the first write evens out Y.
    /// </summary>
    public float Read()
    {
        var go = Target;
        if (go == null) return 0f;
        var t = go.Transform;
        return Curve.Property switch
        {
            Property.PositionX => t.LocalPosition.X,
            Property.PositionY => t.LocalPosition.Y,
            Property.PositionZ => t.LocalPosition.Z,
            Property.AnchoredX => _rect!.AnchoredPosition.X,
            Property.AnchoredY => _rect!.AnchoredPosition.Y,
            Property.SizeX => _rect!.SizeDelta.X,
            Property.SizeY => _rect!.SizeDelta.Y,
            Property.ScaleX or Property.Scale => t.LocalScale.X,
            Property.ScaleY => t.LocalScale.Y,
            Property.ScaleZ => t.LocalScale.Z,
            Property.RotationX => Signed(t.LocalEulerAngles.X),
            Property.RotationY => Signed(t.LocalEulerAngles.Y),
            Property.RotationZ => Signed(t.LocalEulerAngles.Z),
            Property.ColorR => _graphic?.Color.R ?? 0f,
            Property.ColorG => _graphic?.Color.G ?? 0f,
            Property.ColorB => _graphic?.Color.B ?? 0f,
            Property.Alpha => _graphic?.Color.A ?? 0f,
            Property.CanvasAlpha => _group!.Alpha,
            Property.Interactable => _group!.Interactable ? 1f : 0f,
            Property.FillAmount => _image?.FillAmount ?? 0f,
            Property.Active => go.ActiveSelf ? 1f : 0f,
            _ => 0f,
        };
    }

    public void Write(float v)
    {
        var go = Target;
        // Skipping NaN or infinity leaves the property at its last good value.
        if (go == null || !float.IsFinite(v)) return;
        var t = go.Transform;
        switch (Curve.Property)
        {
            case Property.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case Property.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case Property.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case Property.AnchoredX: _rect!.AnchoredPosition = _rect.AnchoredPosition with { X = v }; break;
            case Property.AnchoredY: _rect!.AnchoredPosition = _rect.AnchoredPosition with { Y = v }; break;
            case Property.SizeX: _rect!.SizeDelta = _rect.SizeDelta with { X = v }; break;
            case Property.SizeY: _rect!.SizeDelta = _rect.SizeDelta with { Y = v }; break;
            case Property.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case Property.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case Property.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            case Property.Scale: t.LocalScale = new Vector3(v); break;
            case Property.RotationX: t.LocalEulerAngles = Euler(t) with { X = v }; break;
            case Property.RotationY: t.LocalEulerAngles = Euler(t) with { Y = v }; break;
            case Property.RotationZ: t.LocalEulerAngles = Euler(t) with { Z = v }; break;
            case Property.ColorR: if (_graphic != null) _graphic.Color = _graphic.Color with { R = v }; break;
            case Property.ColorG: if (_graphic != null) _graphic.Color = _graphic.Color with { G = v }; break;
            case Property.ColorB: if (_graphic != null) _graphic.Color = _graphic.Color with { B = v }; break;
            case Property.Alpha: if (_graphic != null) _graphic.Alpha = v; break;
            case Property.CanvasAlpha: _group!.Alpha = v; break;
            // Switches flip at one half, so a linear 0 to 1 tween turns on midway.
            case Property.Interactable: _group!.Interactable = v >= 0.5f; break;
            case Property.FillAmount: if (_image != null) _image.FillAmount = v; break;
            // This may switch off the animator's own object; OnDisabled then clears its current
            // state, which Animator.Apply checks after each write before going on.
            case Property.Active: go.SetActive(v >= 0.5f); break;
        }
    }

    // A widget turned only in its plane reads back exact angles; the general path goes through Euler read-back.
    static Vector3 Euler(Transform t)
    {
        var q = t.LocalRotation;
        // With X and Y zero, the half angle comes straight from Z and W: 0.7071 and 0.7071 give 45
        // degrees, doubled to 90.
        return q.X == 0f && q.Y == 0f ? new Vector3(0f, 0f, 2f * MathF.Atan2(q.Z, q.W) * Mathx.Rad2Deg) : t.LocalEulerAngles;
    }

    /// <summary>
    /// Maps 350 to -10 so that a tween from the current angle to 0 turns 10 degrees rather than
    /// 350; exactly 180 stays positive.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
