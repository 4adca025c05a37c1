/*
 * Drives the player's harvester in a scene built by hand, first straight and then hard right, and
 * checks the direction it moves on screen. Positions are recorded in world space during the run
 * and projected only afterwards. GameShell and GameManager hold static state, so Dispose ends the
 * run even when an assertion fails.
 */
using System.Numerics;
using HarvestRace.Desktop.Rendering;
using HarvestRace.Game;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Shell;
using HarvestRace.World.Audio;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;
using Raylib_cs;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>The game's own harvester and follow camera, seen through the renderer's camera mapping.</summary>
public sealed class SteeringOnScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own directory.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hr-desktop-").FullName;

    [Fact]
    public void A_joystick_push_to_the_right_moves_the_players_harvester_toward_screen_right()
    {
        var engine = new Engine(_dataDir, seed: 3, new SilentAudioBackend());
        GameShell.Install(engine);
        _ = GameManager.Instance;
        var harvester = engine.Spawn(HarvesterTemplate.For(VehicleColor.Red, VehicleOwner.Player));
        var player = harvester.Get<PlayerVehicleController>()!;
        player.vehicle.totalSensor = 0;
        player.InitVehicle();
        // No HUD in this scene: the stick is handed over directly, after the start that looks for the HUD's.
        var uiRoot = new SceneObject(engine, "UiRoot").AddComponent<UiRoot>();
        player.joyStick = new SceneObject(engine, "Joystick", uiRoot.Owner).AddComponent<Joystick>(j => j.Stretch());

        var rig = new SceneObject(engine, "Follow Camera");
        var view = rig.AddComponent<CameraView>(v => v.FieldOfView = 50f);
        var follow = rig.AddComponent<CameraController>(c =>
        {
            c.gameCamera = view;
            c.offsetValue = new Vector3(0f, 14f, -11f);
            c.targetAxis = CameraController.CameraTargetAxis.Axis_XZ;
        });
        follow.Init(player.cameraTarget);
        // Play begins only after the vehicle and the follow camera have both been initialised.
        GameManager.Instance!.BeginGamePlay();

        // This first second is a run-up; the straight stretch is measured over the half second
        // after it.
        engine.RunSeconds(1f); // straight ahead, away from the camera
        var straightFrom = player.vehicle.Transform.Position;
        engine.RunSeconds(0.5f);
        var straightTo = player.vehicle.Transform.Position;
        // The stick keeps this value until something changes it, so the turn is held for the full
        // two seconds.
        engine.Input.GamepadStick = new Vector2(1f, 0f); // hard right
        engine.RunSeconds(2f);
        var turnedTo = player.vehicle.Transform.Position;

        // All three positions go through this one final view. Projecting each with the camera of
        // its own moment would hide the movement, since the camera follows the harvester.
        var camera = RenderSpace.Camera(view);
        Vector2 Screen(Vector3 p) => Raylib.GetWorldToScreenEx(RenderSpace.Point(p), camera, 1280, 720);
        var a = Screen(straightFrom);
        var b = Screen(straightTo);
        var c = Screen(turnedTo);
        Assert.True(b.Y < a.Y - 5f, $"driving ahead went from {a} to {b} on screen");
        Assert.True(c.X > b.X + 40f, $"steering right went from {b} to {c} on screen");
        engine.Quit();
    }

    public void Dispose()
    {
        GameShell.EndRun();
        // A file still in use must not fail the test, so an IOException leaves the directory
        // behind; other exceptions still surface.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
