using System.Globalization;
using Raylib_cs;

namespace SquadTrail.Bench;

/// <summary>
/// Shows that the game and the draw benchmark's peer draw the same picture: the game records a
/// short run of the crowd in the window, both play it back (the same frame times, so the same
/// poses) and take a screenshot of the last frame, and the two pictures are compared pixel by pixel.
/// Prints each one's lit triangles in that frame, the share of pixels that differ visibly and where
/// the screenshots and a picture of the differences are kept.
/// </summary>
internal static class SamePicture
{
    private const string Frames = "90";

    /// <summary>A channel that differs by more than this (of 255) makes a pixel count as different.</summary>
    private const int Visible = 24;

    /// <summary>The share of differing pixels up to which the pictures count as the same (edges of sub-pixel facets may differ).</summary>
    private const double SameShare = 0.01;

    /// <summary>The peer may draw fewer triangles than the game by this share at most to be a fair one.</summary>
    private const double TriangleShare = 0.10;

    public static void Check(string game, string peer, string crowd)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "squadtrail-draw-pictures")).FullName;
        var run = Path.Combine(folder, "crowd.rep");
        var ours = Path.Combine(folder, "game.png");
        var plain = Path.Combine(folder, "peer.png");
        DrawBenchmark.RunGame(game, "--empty", "--crowd", crowd, "--frames", Frames, "--record", run);
        var gameRun = DrawBenchmark.RunGame(game, "--replay", run, "--frames", Frames, "--screenshot", ours);
        var peerRun = DrawBenchmark.RunProgram(peer, "draw-reference", "--replay", run, "--frames", Frames, "--screenshot", plain);
        var (share, mean) = Compare(ours, plain, Path.Combine(folder, "difference.png"));
        double triangles = gameRun.Triangles / (double)peerRun.Triangles;
        Console.WriteLine($"triangles               game {gameRun.Triangles,7:N0}   plain raylib {peerRun.Triangles,7:N0}   game/peer {triangles:F2}   (same frame of a recorded run)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"same picture            {share * 100:F2} % of pixels differ visibly, mean difference {mean:F2} of 255: {(share <= SameShare ? "same" : "NOT THE SAME")}   ({folder}: game.png, peer.png, difference.png)"));
        // The game may draw fewer (its capped tubes need no slit cones); a peer that drew fewer would not be a fair one.
        if (triangles > 1 + TriangleShare) Console.WriteLine($"                        the peer draws fewer triangles than the game by more than {TriangleShare:P0}: it is not a fair peer");
    }

    /// <summary>The share of pixels that differ visibly and the mean difference per channel; writes the differing pixels in red on grey.</summary>
    private static unsafe (double Share, double Mean) Compare(string first, string second, string differencePath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(first);
        var b = Raylib.LoadImage(second);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height) throw new InvalidOperationException($"{first} is {a.Width} x {a.Height}, {second} {b.Width} x {b.Height}.");
            Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
            var difference = Raylib.ImageCopy(a);
            var pa = (byte*)a.Data;
            var pb = (byte*)b.Data;
            var pd = (byte*)difference.Data;
            long pixels = (long)a.Width * a.Height, differing = 0, total = 0;
            for (long i = 0; i < pixels; i++)
            {
                int most = 0;
                for (int c = 0; c < 3; c++)
                {
                    int d = Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]);
                    total += d;
                    most = Math.Max(most, d);
                }
                bool seen = most > Visible;
                if (seen) differing++;
                byte grey = (byte)((pa[i * 4] + pa[i * 4 + 1] + pa[i * 4 + 2]) / 6 + 64);
                pd[i * 4] = seen ? (byte)255 : grey;
                pd[i * 4 + 1] = seen ? (byte)0 : grey;
                pd[i * 4 + 2] = seen ? (byte)0 : grey;
                pd[i * 4 + 3] = 255;
            }
            Raylib.ExportImage(difference, differencePath);
            Raylib.UnloadImage(difference);
            return (differing / (double)pixels, total / (pixels * 3.0));
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
