using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Finds the joint domes that close a tube's end with the tube's own radius, facing out of it: such
/// a dome and its tube draw as one capped tube, whose cap shares the tube's end ring, in one
/// instance instead of two and without the cone a separate dome needs against slits. The draw list
/// lists a limb's root dome just before its tube and its end dome just after.
/// </summary>
internal static class TubeCapping
{
    /// <summary>How far a dome may be off a tube's end, or its diameter off the tube's, as a share of the tube's diameter.</summary>
    private const float Tolerance = 1e-3f;

    /// <summary>How nearly a dome must face straight out of the tube's end (the cosine of the angle between them).</summary>
    private const float Aligned = 0.9999f;

    /// <summary>True when <paramref name="joint"/> closes <paramref name="tube"/>'s far end (+y) or its near one (-y).</summary>
    public static bool Closes(in MeshDraw joint, in MeshDraw tube, bool far)
    {
        if (joint.Shape != DrawShape.Joint || tube.Shape != DrawShape.Tube) return false;
        if (joint.Color != tube.Color || joint.Emission != tube.Emission || joint.Glossiness != tube.Glossiness) return false;
        float diameter = Row(tube.World, 0).Length();
        if (MathF.Abs(Row(joint.World, 0).Length() - diameter) > Tolerance * diameter) return false;
        var outward = far ? Row(tube.World, 1) : -Row(tube.World, 1);
        var end = tube.World.Translation + outward;
        if (Vector3.Distance(joint.World.Translation, end) > Tolerance * diameter) return false;
        // The dome bulges along its own +y.
        return Vector3.Dot(Vector3.Normalize(Row(joint.World, 1)), Vector3.Normalize(outward)) > Aligned;
    }

    /// <summary>The ends of the tube at <paramref name="at"/> that the domes beside it close; moves <paramref name="at"/> to the tube and past its far dome.</summary>
    public static TubeCaps? CapsAt(ReadOnlySpan<MeshDraw> items, ref int at)
    {
        int tube = at;
        bool near = false;
        if (items[at].Shape == DrawShape.Joint)
        {
            if (at + 1 >= items.Length || !Closes(items[at], items[at + 1], far: false)) return null;
            near = true;
            tube = at + 1;
        }
        else if (items[at].Shape != DrawShape.Tube)
        {
            return null;
        }
        bool far = tube + 1 < items.Length && Closes(items[tube + 1], items[tube], far: true);
        if (!near && !far) return null;
        at = far ? tube + 1 : tube;
        return near && far ? TubeCaps.Both : near ? TubeCaps.Near : TubeCaps.Far;
    }

    private static Vector3 Row(in Matrix4x4 m, int row) => row == 0 ? new Vector3(m.M11, m.M12, m.M13) : new Vector3(m.M21, m.M22, m.M23);
}
