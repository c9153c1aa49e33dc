/*
 * Generates the JSON scenes that the UI tests run on, so that they do not depend on the shipped
 * levels. Write sets the screen size and puts a Boot scene and the level scenes into the game's
 * content folder; Boot also loads the start-up scene and steps until the first level runs. Tests
 * that need a certain level or money must store them before calling Boot. The levels share one
 * layout and differ only in scene name, which is how a test tells which one was loaded.
 */
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Harness;

/// <summary>
/// Small scenes with every object the level flow needs and nothing to look at: a start-up scene
/// with the progress store, and level scenes with the managers, a leader, a finish and a screen layer.
/// </summary>
internal static class SpineScenes
{
    /// <summary>
    /// Tests give pointer positions in pixels of this screen: (500, 500) is half way across and a
    /// quarter of the way up. A keyboard drag of 0.15 of the width is 150 pixels here.
    /// </summary>
    public const float ScreenWidth = 1000f;
    public const float ScreenHeight = 2000f;

    /// <summary>Writes "Boot" (the progress store over the given level scenes) and each level scene.</summary>
    public static void Write(TestGame game, float finishZ = 40f, params string[] levels)
    {
        // With no names given there are three levels, and tests of the level cycle count on that:
        // level 4 comes round to L1 again.
        if (levels.Length == 0) levels = ["L1", "L2", "L3"];
        game.Engine.Input.SetScreenSize(ScreenWidth, ScreenHeight);
        // Puts each name in quotes and joins them into the inside of a JSON array, such as "L1",
        // "L2", "L3". Their order is the order in which levels are played.
        var names = string.Join(", ", levels.Select(l => $"\"{l}\""));
        // The two dollar signs make double braces the insertion marks, so the single braces of the
        // JSON stay as they are.
        game.WriteScene("Boot", $$"""
            { "objects": [ { "name": "Progress", "components": [ { "type": "GlobalGameManager", "_sceneNames": [{{names}}] } ] } ] }
            """);
        foreach (var level in levels) game.WriteScene(level, Level(finishZ));
    }

    /// <summary>Writes the scenes, then boots: the first level is loaded and has had its first frame.</summary>
    public static void Boot(TestGame game, float finishZ = 40f, params string[] levels)
    {
        // The files must exist before the load, because the start-up scene goes straight on to a
        // level named in its list.
        Write(game, finishZ, levels);
        game.LoadScene("Boot");
        // Boot does not load the level at once but moves on to it while stepping, hence two
        // frames.
        game.Step(2);
    }

    /// <summary>
    /// One level as JSON, with the finish at the given Z. Component fields refer to objects by
    /// path: "UI/Start" begins at a top-level object, "./Model" at the object itself, and "." is
    /// that object. Buttons and surfaces name the GameUI method to call as text, so renaming an
    /// object or such a method means changing it here too. Start takes the first press; once it is
    /// hidden, presses reach Steer. Win and Lose begin inactive, and the fill images are not
    /// raycast targets, so they take no presses.
    /// </summary>
    public static string Level(float finishZ) => $$"""
        { "objects": [
          { "name": "Controller", "components": [ { "type": "GameController" } ] },
          { "name": "Finish", "tag": "Finish", "position": [0, 0, {{finishZ}}],
            "components": [
              { "type": "FinishZone", "EvacuationPoint": "Finish/Evac", "_helicopter": "Finish/Heli",
                "_helicopterRotation": "Finish/Heli", "_fxParticles": ["Finish/Fx0", "Finish/Fx1", "Finish/Fx2", "Finish/Fx3"] },
              { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 2, 2] } ],
            "children": [
              { "name": "Evac", "position": [0, 0, 4] },
              { "name": "Heli", "position": [0, 0, 6], "components": [ { "type": "Animator", "Enabled": false } ] },
              { "name": "Fx0", "active": false }, { "name": "Fx1", "active": false },
              { "name": "Fx2", "active": false }, { "name": "Fx3", "active": false } ] },
          { "name": "Leader", "tag": "Player", "position": [0, 1, 0],
            "components": [
              { "type": "Player", "_movementSpeed": 300, "_rigidbody": ".", "_playerModel": "./Model",
                "_playerAnimator": "./Model", "_playerPointer": "Pointer", "_targetPointer": "Target",
                "_healthbarCanvas": "Leader/Healthbar", "_healthFiller": "Leader/Healthbar/Fill" },
              { "type": "Rigidbody", "UseGravity": false, "FreezeRotation": true, "Drag": 0 },
              { "type": "CapsuleCollider", "Radius": 0.4, "Height": 1.8 } ],
            "children": [
              { "name": "Model", "components": [ { "type": "Animator" } ] },
              { "name": "Healthbar", "position": [0, 2.3, 0], "components": [ { "type": "Canvas", "Mode": "WorldSpace" } ],
                "children": [ { "name": "Fill", "components": [ { "type": "UIImage", "RaycastTarget": false } ] } ] } ] },
          { "name": "Pointer" },
          { "name": "Target" },
          { "name": "FollowPoint", "position": [0, 0, -2], "components": [ { "type": "FollowPlayerPoint" } ] },
          { "name": "UI",
            "components": [
              { "type": "GameUI", "_startPanel": "UI/Start", "_controlCameraPanel": "UI/Steer", "_moneyPanel": "UI/Money",
                "_moneyText": "UI/Money/Text", "_progressPanel": "UI/Progress", "_progressFiller": "UI/Progress/Fill",
                "_levelText": "UI/LevelText", "_joystickPanel": "UI/Joystick", "_joystickShadow": "UI/Joystick/Shadow",
                "_joystickCircle": "UI/Joystick/Knob", "_winPanel": "UI/Win", "_losePanel": "UI/Lose",
                "_rewardText": "UI/Win/Reward" },
              { "type": "Canvas" } ],
            "children": [
              { "name": "Steer", "components": [ { "type": "UIImage", "Color": [0, 0, 0, 0] },
                { "type": "PointerSurface", "OnPress": { "Target": "UI", "Operation": "StartHolding" },
                  "OnRelease": { "Target": "UI", "Operation": "FinishHolding" } } ] },
              { "name": "Money", "children": [ { "name": "Text", "components": [ { "type": "UIText", "Text": "0" } ] } ] },
              { "name": "Progress", "children": [ { "name": "Fill", "components": [ { "type": "UIImage", "RaycastTarget": false } ] } ] },
              { "name": "LevelText", "components": [ { "type": "UIText", "Text": "Level" } ],
                "children": [ { "name": "Shadow", "components": [ { "type": "UIText", "Text": "Level" } ] } ] },
              { "name": "Joystick", "children": [ { "name": "Shadow" }, { "name": "Knob" } ] },
              { "name": "Start", "components": [ { "type": "UIImage" },
                { "type": "PointerSurface", "OnPress": { "Target": "UI", "Operation": "StartPanelClick" } } ] },
              { "name": "Win", "active": false,
                "children": [
                  { "name": "Reward", "components": [ { "type": "UIText", "Text": "0" } ],
                    "children": [ { "name": "Shadow", "components": [ { "type": "UIText", "Text": "0" } ] } ] },
                  { "name": "Button", "components": [ { "type": "UIImage" },
                    { "type": "UIButton", "OnClick": { "Target": "UI", "Operation": "WinButtonClick" } } ] } ] },
              { "name": "Lose", "active": false,
                "children": [ { "name": "Button", "components": [ { "type": "UIImage" },
                  { "type": "UIButton", "OnClick": { "Target": "UI", "Operation": "LoseButtonClick" } } ] } ] } ] }
        ] }
        """;
}
