using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>One collider piece of a level as it stands: its outline in world units and what it belongs to
/// (<paramref name="Owner"/>: the index of its object in the level file, -1 for the scene's own pieces).</summary>
public sealed record LayoutPiece(string Label, string Kind, Vector2[] Outline, RigidbodyType2D Body, bool Sensor, bool OfLevel, int Owner);
