using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>The physics layer as the frame loop sees it.</summary>
public interface IPhysicsSystem
{
    /// <summary>Pushes moved transforms into bodies, steps the world and writes poses back.</summary>
    void Step(float dt);

    /// <summary>Delivers the contacts and triggers queued during the step.</summary>
    void DeliverEvents();

    /// <summary>The topmost non-sensor-or-sensor collider under a world point, for pointer presses.</summary>
    Collider2D? PickAt(Vector2 worldPoint);

    /// <summary>Drops every body of a scene that is being unloaded.</summary>
    void Clear();

    /// <summary>The active scene's objects are gone and the next scene is about to be built.</summary>
    void SceneUnloaded() { }
}

/// <summary>The interface layer as the frame loop sees it: it gets the pointer first.</summary>
public interface IUiSystem
{
    /// <summary>Handles pointer and keyboard input for widgets; returns true when the pointer press landed on a widget.</summary>
    bool ProcessInput();

    void Update(float unscaledDt);
}

/// <summary>Something updated once per frame after the components (tweens, effects, audio).</summary>
public interface IFrameService
{
    void Tick(float dt, float unscaledDt);
}
