namespace Castaway.Platform.Render;

/// <summary>
/// Marks a group of shapes that never move (trees, rocks, the jetty): the renderer may draw the plain,
/// opaque shapes under it as one merged mesh, made the first time the group is drawn. Shapes that glow,
/// are see-through or scroll a pattern are still drawn one by one.
/// </summary>
public sealed class StaticBatch : Behaviour
{
}
