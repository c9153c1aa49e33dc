using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// Steps an engine at 60 frames a second and collects its draw list after each frame, as the window
/// would; <see cref="Simulate"/> steps without collecting.
/// </summary>
internal sealed class FrameDriver(Engine engine)
{
    public const float FrameDelta = 1f / 60f;

    private readonly RenderCollector _collector = new();

    public RenderFrame Frame { get; } = new();

    /// <summary>Called before each step (the automatic player feeding the pointer, say).</summary>
    public Action? BeforeStep { get; set; }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void Simulate()
    {
        BeforeStep?.Invoke();
        engine.Step(FrameDelta);
    }

    public void Step()
    {
        Simulate();
        _collector.Collect(engine, Frame);
    }
}
