using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>
/// Counts somersaults and barrel rolls: each step it adds up the turning about pitch and roll in one sense,
/// counts completed half turns, and reports a flip bonus each time a new count is reached.
/// </summary>
public sealed class Checkrotation : Component
{
    /// <summary>Half turns counted last (the pitch pass, then overwritten by the roll pass).</summary>
    public int flips;
    /// <summary>The count the next bonus must reach; shared by both axes.</summary>
    public float fliptest;
    public float deltaRotation, deltaRotationz;
    public float currentRotation, currentRotationz;
    public float WindupRotation, WindupRotationz;

    // The log line of a flip bonus (the handler's type, as it always was), made once rather than at every flip.
    static readonly string FlipLine = "C_GameManager " + typeof(C_GameManager.Checkflipnow);

    protected override void OnPhysicsStep()
    {
        var euler = Transform.EulerAngles;
        Count(euler.X, ref currentRotation, ref deltaRotation, ref WindupRotation, 1000);
        Count(euler.Z, ref currentRotationz, ref deltaRotationz, ref WindupRotationz, 100);
    }

    void Count(float angle, ref float current, ref float delta, ref float windup, int valuePerHalfTurn)
    {
        float d = current - angle;
        current = angle;
        // A wrap through 0/360 is the short way round; only a falling angle counts.
        if (d < -180f) d += 360f;
        if (d > 180f) d -= 360f;
        if (d < 0f) d = 0f;
        delta = d;
        windup += d;
        int count = (int)MathF.Floor(windup / 180f);
        flips = count;
        if (fliptest <= count)
        {
            fliptest += 1f;
            var hook = C_GameManager._checkflipnowevent;
            if (fliptest > 1f && hook != null)
            {
                Log.Info(FlipLine);
                hook(count * valuePerHalfTurn);
            }
        }
    }
}
