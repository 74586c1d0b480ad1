namespace Wreckfield.Platform.Loop;

/// <summary>Something that completes over several frames (a scene load, a web request) and that a sequence can wait for.</summary>
public interface IAsyncRequest
{
    /// <summary>True once the request has finished, successfully or not.</summary>
    bool IsDone { get; }

    /// <summary>Progress from 0 to 1.</summary>
    float Progress { get; }
}
