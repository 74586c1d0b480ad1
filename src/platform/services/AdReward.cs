namespace Wreckfield.Platform.Services;

/// <summary>The reward a watched rewarded advert reports: its type and amount.</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
