namespace Wreckfield.Desktop.Window;

/// <summary>
/// A development A/B switch for measuring the renderer on a busy machine (WRECKFIELD_AB=name): the named change
/// is on in every other run of six frames, and the frame log marks each frame, so both halves of one run meet
/// the same load and can be compared frame against frame. Off (always A) when the variable is unset.
/// </summary>
internal static class DevAB
{
    static readonly string? Name = Environment.GetEnvironmentVariable("WRECKFIELD_AB");
    static long _frame;

    /// <summary>Whether this frame is one of the B frames.</summary>
    public static bool B { get; private set; }

    /// <summary>Whether the change called <paramref name="name"/> is on this frame.</summary>
    public static bool Is(string name) => B && Name == name;

    public static void NextFrame()
    {
        _frame++;
        B = Name != null && (_frame / 6) % 2 == 1;
    }
}
