using HarvestRace.Desktop.Rendering;
using HarvestRace.Desktop.Window;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;
using Raylib_cs;

namespace HarvestRace.Desktop.Tests.Behaviour;

[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests
{
    [WindowFact]
    public void A_small_farm_runs_for_thirty_frames_and_its_screenshot_is_not_blank()
    {
        var path = Environment.GetEnvironmentVariable("HARVESTRACE_SMOKE_PNG") ??
                   Path.Combine(Path.GetTempPath(), $"harvestrace-smoke-{Environment.ProcessId}.png");
        File.Delete(path);
        var engine = ScratchEngine.Create(seed: 1);
        var parts = SmokeScene.Build(engine, blades: 6000);
        parts.Field.AddComponent<HalveAtFrame>(h => h.Frame = 10);
        var uploads = new List<int>();
        var blades = new List<int>();
        var buttonRect = default(UiRect);

        var code = GameWindow.Run(engine, new WindowSettings
        {
            Frames = 30,
            ScreenshotPath = path,
            Sound = false,
            AfterDraw = (renderer, _) =>
            {
                uploads.Add(renderer.UploadsLastFrame);
                blades.Add(renderer.BladesDrawn);
                buttonRect = parts.Button.ScreenRect;
            },
        });

        Assert.Equal(0, code);
        Assert.Equal(30, uploads.Count);
        // The patch goes to the GPU once, and again only when its mesh is rebuilt.
        Assert.Equal(2, uploads.Sum());
        // Far cells draw a share of their blades, never less than the least share.
        Assert.InRange(blades[0], (int)(6000 * GrassField.LeastShare), 6000);
        Assert.InRange(blades[^1], (int)(3000 * GrassField.LeastShare), 3000);
        Assert.True(engine.HasQuit);
        Assert.True(File.Exists(path), "no screenshot written");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colors = Screenshots.DistinctColors(image, step: 7);
            Assert.True(colors > 50, $"the screenshot has only {colors} colours");
            // The button is drawn over the 3D view, in its own green, at its place on the screen.
            var face = Raylib.GetImageColor(image, (int)(buttonRect.X + 12), (int)buttonRect.Center.Y);
            Assert.True(face.G > face.R + 60 && face.G > face.B + 60, $"button face is {face.R},{face.G},{face.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Mows half the patch away once, as a harvester's pass would: a new mesh with fewer points.</summary>
    private sealed class HalveAtFrame : Component
    {
        public int Frame;
        private int _frames;

        protected override void OnFrame()
        {
            if (_frames++ != Frame) return;
            var holder = Owner.Get<MeshHolder>()!;
            var old = holder.Mesh!;
            var keep = old.Indices.Length / 2;
            var mesh = new HarvestRace.World.Media.Mesh
            {
                Vertices = old.Vertices[..keep],
                Colors = old.Colors[..keep],
                Normals = old.Normals[..keep],
                TexCoords = old.TexCoords[..keep],
                VertexCount = keep,
            };
            mesh.SetIndices([.. Enumerable.Range(0, keep)], MeshTopology.Points);
            holder.Mesh = mesh;
        }
    }
}
