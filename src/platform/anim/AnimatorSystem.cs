using Wreckfield.Platform.Loop;

namespace Wreckfield.Platform.Anim;

/// <summary>Advances every live animator once a frame, after the fixed steps and before the frame hooks.</summary>
public sealed class AnimatorSystem : IEngineSystem
{
    readonly List<Animator> _live = new();
    Animator[] _pass = new Animator[16];

    /// <summary>Number of live animators.</summary>
    public int Count => _live.Count;

    internal void Add(Animator a) { if (!_live.Contains(a)) _live.Add(a); }

    internal void Remove(Animator a) => _live.Remove(a);

    /// <summary>Advances the animators that were live at the start of the pass and still are.</summary>
    public void OnBeforeFrame(Engine engine)
    {
        int n = _live.Count;
        if (_pass.Length < n) _pass = new Animator[Math.Max(n, _pass.Length * 2)];
        _live.CopyTo(_pass); // a clip may switch objects on or off mid-pass
        for (int i = 0; i < n; i++)
        {
            var a = _pass[i];
            _pass[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try { a.Tick(); }
            catch (Exception e) { Log.Error($"{a}: animation failed: {e.Message}"); }
        }
    }
}
