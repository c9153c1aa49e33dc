using Raylib_cs;

// The start-up benchmark's peer: a Raylib-cs window opened as the game opens its own (same size and
// flags, no vsync), one frame drawn, then one line on stdout, which the benchmark waits for.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "SquadTrail raw window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened.");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
Console.WriteLine("First frame drawn.");
Raylib.CloseWindow();
return 0;
