using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A group of interface elements a panel animates together (scene data).</summary>
public class UiElementSet
{
    public Transform[] elements = Array.Empty<Transform>();

    /// <summary>How far an element starts from (or leaves) its place, in its parent's units.</summary>
    public float distance = 500f;

    /// <summary>Seconds each element's motion or fade takes.</summary>
    public float time = 0.4f;

    /// <summary>Delay before the first element.</summary>
    public float Delay = 0f;

    /// <summary>Added delay per element index.</summary>
    public float elementsDelay = 0.01f;

    /// <summary>The elements also fade.</summary>
    public bool needFade = true;

    public float DelayOf(int index) => Delay + elementsDelay * index;
}
