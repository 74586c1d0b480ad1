namespace Wreckfield.Platform.Services;

/// <summary>What one advert load asks for: the test devices it names. Every load gets a request of its own.</summary>
public sealed class AdRequest
{
    AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    /// <summary>The test devices named, in the order they were added.</summary>
    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>Builds a request one test device at a time.</summary>
    public sealed class Builder
    {
        readonly List<string> _devices = new();

        /// <summary>Names a test device (blank names are ignored).</summary>
        public Builder AddTestDevice(string deviceId)
        {
            if (!string.IsNullOrWhiteSpace(deviceId)) _devices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(_devices.ToArray());
    }
}
