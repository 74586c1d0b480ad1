using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>
/// A background vehicle that drives along one world axis for ever: past its limit it jumps back to a restart point
/// and carries on. Sideways travel restarts 10 units beyond the mirrored limit; travel along z restarts at
/// <see cref="Resetpos"/>. Nothing collides with it; it is scenery.
/// </summary>
public sealed class Movecar : Component
{
    public enum Direction { Left = 0, Right = 1, Forward = 2, Reverse = 3 }

    public Direction Currentdirection = Direction.Left;
    /// <summary>Restart point, captured when first active; one coordinate is rewritten at each wrap.</summary>
    public Vector3 startpos;
    /// <summary>World x (sideways travel) or z at which the vehicle wraps.</summary>
    public float Limitvalue = 0.5f;
    /// <summary>Restart z for travel along z.</summary>
    public float Resetpos = 0.5f;
    /// <summary>Metres per second.</summary>
    public float Speed = 5f;

    bool _wrapRefused;

    protected override void OnFirstActive() => startpos = Transform.Position;

    protected override void OnAfterFrame()
    {
        Vector3 p = Transform.Position;
        float step = Speed * Time.DeltaTime;
        switch (Currentdirection)
        {
            case Direction.Right:
                if (p.X >= Limitvalue) Wrap(ref startpos.X, -10f - Limitvalue, restartIsPast: -10f - Limitvalue >= Limitvalue);
                Transform.Position += new Vector3(step, 0f, 0f);
                break;
            case Direction.Left:
                if (p.X <= Limitvalue) Wrap(ref startpos.X, 10f - Limitvalue, restartIsPast: 10f - Limitvalue <= Limitvalue);
                Transform.Position -= new Vector3(step, 0f, 0f);
                break;
            case Direction.Forward:
                if (p.Z >= Limitvalue) Wrap(ref startpos.Z, Resetpos, restartIsPast: Resetpos >= Limitvalue);
                Transform.Position += new Vector3(0f, 0f, step);
                break;
            default:
                if (p.Z <= Limitvalue) Wrap(ref startpos.Z, Resetpos, restartIsPast: Resetpos <= Limitvalue);
                Transform.Position -= new Vector3(0f, 0f, step);
                break;
        }
    }

    // A restart point that is itself past the limit would send the vehicle back every frame, so it would stand
    // twitching on the spot for ever; it drives on instead, and the set-up is reported once.
    void Wrap(ref float coordinate, float restart, bool restartIsPast)
    {
        if (restartIsPast)
        {
            if (!_wrapRefused) Log.Error($"{this}: its restart point {restart} lies past its limit {Limitvalue}, so it does not wrap");
            _wrapRefused = true;
            return;
        }
        coordinate = restart;
        Transform.Position = startpos;
    }
}
