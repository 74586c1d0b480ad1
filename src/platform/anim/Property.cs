namespace Wreckfield.Platform.Anim;

/// <summary>What an animation curve drives on its target object.</summary>
public enum Property
{
    /// <summary>Transform local position x (3D objects).</summary>
    PositionX, PositionY, PositionZ,
    /// <summary>A widget's anchored position x (reference pixels).</summary>
    AnchoredX,
    /// <summary>A widget's anchored position y (reference pixels, y up).</summary>
    AnchoredY,
    /// <summary>A widget's size delta (width, height when its anchors meet).</summary>
    SizeX, SizeY,
    /// <summary>Transform local scale per axis.</summary>
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Transform local scale on all three axes at once.</summary>
    Scale,
    /// <summary>Transform local Euler angles in degrees (z turns a widget in the screen plane).</summary>
    RotationX, RotationY, RotationZ,
    /// <summary>A graphic's colour channels (0..1).</summary>
    ColorR, ColorG, ColorB,
    /// <summary>A graphic's colour alpha (0..1).</summary>
    Alpha,
    /// <summary>A canvas group's alpha (0..1), fading the whole subtree; the group is added when missing.</summary>
    CanvasAlpha,
    /// <summary>A canvas group's interactable switch (on at 0.5 and above).</summary>
    Interactable,
    /// <summary>An image's fill amount (0..1).</summary>
    FillAmount,
    /// <summary>The object's active switch (on at 0.5 and above).</summary>
    Active,
}
