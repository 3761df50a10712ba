using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A window size the level is looked at in: the camera's view, and where the game's overlay covers it (world units).</summary>
public sealed record LayoutView(string Name, RectangleF View, IReadOnlyList<(string name, RectangleF rect)> Overlay);
