namespace Tallyfoss.Engine;

/// <summary>Version and identity of the engine library.</summary>
public static class EngineInfo
{
    public const string Name = "Tallyfoss engine";
}
