using System.Collections;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public sealed class HookRecorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";

    protected internal override void OnCreate() => Journal.Add(Label + "create");

    protected internal override void OnFirstEnable()
    {
        Journal.Add(Label + "first-enable");
        CallLater(nameof(Delayed), 0f);
        StartRoutine(Routine());
    }

    protected internal override void OnPhysicsStep() => Journal.Add(Label + "physics");

    protected internal override void OnFrame() => Journal.Add(Label + "frame");

    protected internal override void OnAfterFrame() => Journal.Add(Label + "after");

    private void Delayed() => Journal.Add(Label + "delayed");

    private IEnumerator Routine()
    {
        while (true)
        {
            Journal.Add(Label + "routine");
            yield return null;
        }
    }
}

public sealed class LifecycleTests
{
    private sealed class JournalSystem(List<string> journal) : IEngineSystem
    {
        public void OnPhysicsStep(float step) => journal.Add("system-physics");

        public void OnAfterFrame() => journal.Add("system-after");

        public void OnSceneUnloaded() => journal.Add("system-unloaded");
    }

    private sealed class JournalSettings(List<string> journal) : ISettingsStore
    {
        public bool HasKey(string key) => false;

        public int GetInt(string key) => 0;

        public void SetInt(string key, int value) { }

        public void Save() { }

        public void SaveIfChanged() => journal.Add("save");
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        var journal = new List<string>();
        var engine = new Engine(new EngineServices { Settings = new JournalSettings(journal) });
        engine.AddSystem(new JournalSystem(journal));
        using (engine.BeginCreation())
        {
            var recorder = engine.CreateObject("R").AddComponent<HookRecorder>();
            recorder.Journal = journal;
            Assert.Empty(journal);
        }
        Assert.Equal(new[] { "create" }, journal);

        journal.Clear();
        engine.Step(engine.Time.FixedDeltaTime);
        // A routine started in a hook is advanced at once, then from the next frame on.
        Assert.Equal(new[] { "first-enable", "routine", "physics", "system-physics", "frame", "delayed", "after", "system-after", "save" }, journal);

        journal.Clear();
        engine.Step(engine.Time.FixedDeltaTime);
        Assert.Equal(new[] { "physics", "system-physics", "frame", "routine", "after", "system-after", "save" }, journal);
    }

    [Fact]
    public void OnlyActiveAndEnabledBehavioursGetFrameHooks()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        var recorder = game.Add<HookRecorder>("R");
        recorder.Journal = journal;
        game.Step();
        journal.Clear();

        recorder.Enabled = false;
        game.Step();
        Assert.DoesNotContain("frame", journal);
        Assert.Contains("routine", journal);

        recorder.Enabled = true;
        recorder.GameObject.SetActive(false);
        journal.Clear();
        game.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void AnObjectCreatedInAFrameIsCreatedAtOnceAndFirstEnabledBeforeItsFirstFrame()
    {
        using var game = new TestGame { FrameDelta = 0.02f };
        var journal = new List<string>();
        var spawner = game.Add<Spawner>("Spawner");
        spawner.Journal = journal;

        game.Step();
        Assert.Equal(new[] { "child:create" }, journal);
        journal.Clear();
        game.Step();
        Assert.Equal(new[] { "child:first-enable", "child:routine", "child:physics", "child:frame", "child:delayed", "child:after" }, journal);
    }

    [Fact]
    public void AnObjectCreatedInactiveIsCreatedWhenFirstActive()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        var parent = game.Create("Parent");
        parent.SetActive(false);
        var child = game.Engine.CreateObject("Child", parent.Transform);
        var recorder = child.AddComponent<HookRecorder>();
        recorder.Journal = journal;
        game.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "create" }, journal);
        game.Step();
        Assert.Equal("first-enable", journal[1]);
    }

    public sealed class Spawner : Behaviour
    {
        public List<string> Journal = new();

        protected internal override void OnFrame()
        {
            if (Engine.FindRoot("Child") is not null) return;
            using (Engine.BeginCreation())
            {
                var child = Engine.CreateObject("Child").AddComponent<HookRecorder>();
                child.Label = "child:";
                child.Journal = Journal;
            }
        }
    }
}
