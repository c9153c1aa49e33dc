/*
 * Tests of the order in which the engine calls behaviour hooks, systems, timed work, UI clicks,
 * settings saves and scene loads. The helper types append short words to one shared list, so
 * comparing that list with an expected sequence checks both what ran and when. The large test
 * prepares an engine in one frame, clears the list and examines the next frame. The smaller tests
 * cover disabled, inactive, newly spawned and late-activated objects. A journal has to be assigned
 * before the hook under test runs, because until then a helper writes to a private list of its
 * own.
 */
using System.Collections;
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public sealed class HookRecorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";

    protected internal override void OnCreate() => Journal.Add(Label + "create");

    /// <summary>
    /// StartRoutine runs the routine up to its first yield before returning, so "routine" lands
    /// directly after "first-enable". The delayed call, even with a delay of 0, waits until the
    /// frame hooks have run.
    /// </summary>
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

    /// <summary>
    /// Writes before it yields, so the start itself leaves an entry and each later advance adds one
    /// more. It never ends by itself; only stopping it or its owner does that.
    /// </summary>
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
    /// <summary>Added after the game's systems, so it runs each phase after all of them.</summary>
    private sealed class JournalSystem(List<string> journal, Camera camera) : IEngineSystem
    {
        public void OnPhysicsStep(float step) => journal.Add("system-physics");

        /// <summary>
        /// Reads the position when this phase reaches the system, so the text shows whether the
        /// follow camera has already moved in the same frame.
        /// </summary>
        public void OnAfterFrame() => journal.Add($"camera z={camera.Transform.Position.Z:0}");

        public void OnSceneUnloaded() => journal.Add("scene-unloaded");
    }

    /// <summary>
    /// Holds no settings and records just the SaveIfChanged call, which lets the test see where in
    /// the frame the engine asks for a save.
    /// </summary>
    private sealed class JournalSettings(List<string> journal) : ISettingsStore
    {
        public bool HasKey(string key) => false;

        public int GetInt(string key) => 0;

        public void SetInt(string key, int value) { }

        public void Save() { }

        public void SaveIfChanged() => journal.Add("save");
    }

    private sealed class ContactJournal : Behaviour
    {
        public List<string> Journal = new();

        protected internal override void OnContactEnter(Collider other) => Journal.Add("contact");
    }

    private sealed class DespawnJournal : Behaviour
    {
        public List<string> Journal = new();

        protected internal override void OnActiveChanged(bool activeInHierarchy)
        {
            // Activation is ignored, so spawning the copy leaves no entry and the word stands for
            // deactivation alone.
            if (!activeInHierarchy) Journal.Add("despawned");
        }
    }

    /// <summary>The button's operation: moves the camera's target and asks for another scene.</summary>
    public sealed class Clicker : Behaviour
    {
        public List<string> Journal = new();
        public Transform? Target;

        public void Click()
        {
            // Records the release flag from inside the click, proving that input is not yet reset
            // when button operations run.
            Journal.Add($"click released={Engine.Input.PointerReleased}");
            Target!.Position = new Vector3(0f, 0f, 50f);
            // This is just a request: the current frame still finishes its camera and save work,
            // and the old scene is unloaded at the start of the next step.
            Engine.Scenes.Load("Next");
        }
    }

    [Fact]
    public void OneFrameRunsItsHooksAndTheSystemsPhasesInTheDocumentedOrder()
    {
        using var content = new TempFolder();
        // The temporary folder serves as the engine's whole content folder, so the scene that the
        // click loads and the physics layers must be in it before it is opened.
        Directory.CreateDirectory(content.File("scenes"));
        File.WriteAllText(content.File("scenes/Next.json"), """{ "objects": [] }""");
        File.Copy(Path.Combine(TestGame.RepositoryContentFolder, PhysicsLayersFile.FileName), content.File(PhysicsLayersFile.FileName));
        var journal = new List<string>();
        using var engine = GameEngine.Create(GameContent.Open(content.Path), new EngineServices { Settings = new JournalSettings(journal) });
        var camera = engine.CreateObject("Main Camera").AddComponent<Camera>();
        engine.AddSystem(new JournalSystem(journal, camera));
        var target = engine.CreateObject("Target").Transform;
        // With zero damping the camera reaches its place within one frame. The click moves the
        // target to z 50 and the offset adds -10, which gives the expected "camera z=40". A camera
        // updated before the click would show another number.
        var follow = engine.CreateObject("Virtual").AddComponent<VirtualCamera>();
        (follow.Follow, follow.FollowOffset, follow.FollowDamping) = (target, new Vector3(0f, 10f, -10f), 0f);
        var clicker = engine.CreateObject("Clicker").AddComponent<Clicker>();
        (clicker.Journal, clicker.Target) = (journal, target);
        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        var face = engine.CreateObject("Button", canvas.Transform);
        face.AddComponent<UIRect>().Size = new Vector2(400f, 200f);
        face.AddComponent<UIImage>();
        var click = face.AddComponent<UIButton>();
        click.OnClick = new OperationBinding(clicker, nameof(Clicker.Click));
        var centre = new Vector2(engine.Input.ScreenWidth / 2f, engine.Input.ScreenHeight / 2f);
        // A click needs a press and a release in separate frames. This step takes the press at the
        // screen centre, where the button lies, and the release is fed before the examined step.
        engine.Input.FeedPointer(centre, held: true);
        engine.Step(engine.Time.FixedDeltaTime);

        // Made between frames, so the next frame has a first-enable, a new contact and a due despawn.
        var recorder = engine.CreateObject("R").AddComponent<HookRecorder>();
        recorder.Journal = journal;
        // Neither the zone nor the visitor is moved, so the two boxes overlap at the same place
        // and the next physics step reports a new contact.
        var zone = engine.CreateObject("Zone").AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.GameObject.AddComponent<ContactJournal>().Journal = journal;
        engine.CreateObject("Visitor").AddComponent<BoxCollider>();
        var spark = engine.CreateTemplate("Spark");
        spark.AddComponent<DespawnJournal>();
        var copy = engine.Pool.Spawn(spark);
        copy.GetComponent<DespawnJournal>()!.Journal = journal;
        // A delay of 0 does not despawn at once. The copy goes during the next step, after the
        // delayed calls, which is why "despawned" survives the Clear below.
        engine.Pool.Despawn(copy, 0f);
        engine.Input.FeedPointer(centre, held: false);
        journal.Clear();

        // One fixed delta of frame time yields a single physics step, so each physics entry
        // appears once.
        engine.Step(engine.Time.FixedDeltaTime);

        // A routine started in a hook is advanced at once, then from the next frame on.
        Assert.Equal(new[]
        {
            "first-enable", "routine", "physics", "contact", "system-physics", "frame", "delayed", "despawned", "after",
            "click released=True", "camera z=40", "save",
        }, journal);
        Assert.False(engine.Input.PointerReleased);

        // The load the click asked for comes first in the next frame, before any hook.
        journal.Clear();
        engine.Step(engine.Time.FixedDeltaTime);
        Assert.Equal("scene-unloaded", journal[0]);
    }

    [Fact]
    public void OnlyActiveAndEnabledBehavioursGetFrameHooks()
    {
        using var game = new TestGame();
        var journal = new List<string>();
        var recorder = game.Add<HookRecorder>("R");
        recorder.Journal = journal;
        // The first step uses up the first-enable and starts the routine that the next assertions
        // rely on.
        game.Step();
        journal.Clear();

        // Disabling stops the frame hook but not a routine already running, hence "routine"
        // without "frame".
        recorder.Enabled = false;
        game.Step();
        Assert.DoesNotContain("frame", journal);
        Assert.Contains("routine", journal);

        // Enabled again first, so that inactivity alone explains the empty journal. Unlike
        // disabling, deactivating silences the routine as well.
        recorder.Enabled = true;
        recorder.GameObject.SetActive(false);
        journal.Clear();
        game.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void AnObjectCreatedInAFrameIsCreatedAtOnceAndFirstEnabledBeforeItsFirstFrame()
    {
        // A frame of 0.02 matches the default physics step, so the child's first full frame holds
        // exactly one "child:physics".
        using var game = new TestGame { FrameDelta = 0.02f };
        var journal = new List<string>();
        var spawner = game.Add<Spawner>("Spawner");
        spawner.Journal = journal;

        game.Step();
        // The child is made inside the spawner's frame hook, so its create hook runs in that frame
        // while first-enable and the rest wait for the next.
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
        // The child is itself active but sits under an inactive parent, so AddComponent does not
        // run OnCreate. That leaves time to assign the journal and catch "create" later.
        var child = game.Engine.CreateObject("Child", parent.Transform);
        var recorder = child.AddComponent<HookRecorder>();
        recorder.Journal = journal;
        game.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        // Checked before any step: SetActive itself runs the held-back create hook, while
        // first-enable needs the next frame.
        Assert.Equal(new[] { "create" }, journal);
        game.Step();
        Assert.Equal("first-enable", journal[1]);
    }

    public sealed class Spawner : Behaviour
    {
        public List<string> Journal = new();

        protected internal override void OnFrame()
        {
            // Keeps the spawner to one child, so the second frame's journal holds no further
            // "child:create".
            if (Engine.FindRoot("Child") is not null) return;
            // Holds back the child's OnCreate until the scope is disposed. Without it the hook
            // would run inside AddComponent, before Label and Journal are set, and "child:create"
            // would miss the shared list.
            using (Engine.BeginCreation())
            {
                var child = Engine.CreateObject("Child").AddComponent<HookRecorder>();
                child.Label = "child:";
                child.Journal = Journal;
            }
        }
    }
}
