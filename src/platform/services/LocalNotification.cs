namespace Wreckfield.Platform.Services;

/// <summary>One notification to show at a time: a title and a body, nothing else.</summary>
public sealed record LocalNotification(string Title, string Text, DateTimeOffset FireTime);
