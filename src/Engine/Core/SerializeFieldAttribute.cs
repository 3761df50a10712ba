namespace Tallyfoss.Engine;

/// <summary>Marks a private field as scene data: set from files and copied with templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks shared, immutable content (sprites, sounds, fonts): copies of objects share it.</summary>
public interface IAsset
{
    string AssetName { get; }
}
