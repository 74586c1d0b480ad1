namespace Wreckfield.Platform.Services;

/// <summary>What the house advert card shows: a title and a few lines, given by the game.</summary>
public sealed class HouseAdContent
{
    public string Title { get; init; } = "Advert";
    public IReadOnlyList<string> Lines { get; init; } = [];
}
