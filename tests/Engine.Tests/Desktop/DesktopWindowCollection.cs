namespace Engine.Tests;

/// <summary>Tests that open the desktop window: there is one window per process, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopWindowCollection
{
    public const string Name = "Desktop window";
}
