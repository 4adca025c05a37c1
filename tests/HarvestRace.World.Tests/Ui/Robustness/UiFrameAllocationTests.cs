/*
 * Measures the managed memory that UiSystem.Update allocates on this thread over 200 frames of
 * dragging, which must be exactly zero. Update is called directly, so the rest of the engine's
 * frame is not counted.
 */
using System.Numerics;
using HarvestRace.World.Platform;
using HarvestRace.World.Tests.Support;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Robustness;

[Collection(AloneCollection.Name)]
public sealed class UiFrameAllocationTests
{
    [Fact]
    public void The_ui_phase_allocates_nothing_per_frame_while_a_stick_is_dragged()
    {
        var ui = new UiScene();
        ui.Add<Joystick>("stick", 0, 0, 1280, 720);
        for (var p = 0; p < 5; p++)
        {
            var panel = ui.Add<Panel>($"panel {p}", 10 * p, 10, 300, 200);
            ui.Add<Button>("button", 10, 10, 100, 40, panel.Owner);
            ui.Add<TextLabel>("label", 10, 60, 100, 40, panel.Owner);
            // Bars 0, 2 and 4 are shown and the other two are switched off, so the walk meets both
            // kinds.
            ui.Add<ProgressBar>("bar", 10, 110, 100, 20, panel.Owner).Owner.Switch(p % 2 == 0);
        }
        ui.Input.SetKey(Key.Up, true);
        ui.Pointer(640, 500, down: true);
        for (var i = 0; i < 10; i++) ui.Ui.Update(); // warm up the reused lists

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // The pointer moves on every pass, so the stick has new input to handle each time.
            ui.Input.PointerPosition = new Vector2(640 + i, 500 - i);
            ui.Ui.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
