namespace Engine.Desktop;

/// <summary>The outcome of a screenshot: the file it went to, whether it was written and, if not, why.</summary>
public sealed record ScreenshotResult(string Path, bool Saved, string? Error);
