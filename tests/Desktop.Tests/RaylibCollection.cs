namespace HaulRoad.Desktop.Tests;

/// <summary>raylib is one window and one audio device per process: its tests run one at a time.</summary>
[CollectionDefinition("Raylib", DisableParallelization = true)]
public sealed class RaylibCollection
{
}
