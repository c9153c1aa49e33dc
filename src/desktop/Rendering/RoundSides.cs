namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// The side counts, coarsest first, that the round unit shapes are built in: each instance takes
/// the fewest sides whose outline stays within half a pixel of the true circle at its size on screen.
/// </summary>
/// <param name="CornerLitUpTo">Meshes of at most this many sides are lit at their corners, not per pixel.</param>
internal sealed record RoundSides(int[] Sphere, int[] Tube, int[] Cylinder, int CornerLitUpTo)
{
    /// <summary>
    /// What the game draws with: spheres and joint domes, tubes, closed cylinders (a flat disc on the
    /// ground can be wide on screen). Three and four sides are for parts at most 1 and 1.7 pixels
    /// across in radius, the limbs of a far crowd, where a finer mesh only adds tiny triangles.
    /// </summary>
    public static readonly RoundSides Game = new(
        Sphere: [3, 4, 6, 8, 10, 14, 18, 24, 32],
        Tube: [3, 4, 6, 8, 10, 14, 20],
        Cylinder: [3, 4, 6, 8, 10, 14, 20, 28, 40],
        CornerLitUpTo: 8);
}
