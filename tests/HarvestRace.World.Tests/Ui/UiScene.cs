using System.Numerics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui;

/// <summary>A headless engine with one UI root at the reference size, and helpers to place widgets on it.</summary>
internal sealed class UiScene
{
    public UiScene()
    {
        Engine = ScratchEngine.Create();
        UiRoot = new SceneObject(Engine, "UiRoot").AddComponent<UiRoot>();
    }

    public Engine Engine { get; }
    public UiRoot UiRoot { get; }
    public UiSystem Ui => Engine.Ui;
    public Input Input => Engine.Input;

    /// <summary>A widget at a fixed top-left position and size (reference pixels) inside <paramref name="parent"/>.</summary>
    public T Add<T>(string name, float x, float y, float width, float height, SceneObject? parent = null) where T : Widget, new()
    {
        var obj = new SceneObject(Engine, name, parent ?? UiRoot.Owner);
        return obj.AddComponent<T>(w => w.PlaceAt(Vector2.Zero, new Vector2(x, y), new Vector2(width, height)));
    }

    /// <summary>A button that counts its clicks.</summary>
    public (Button Button, Func<int> Clicks) CountingButton(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var button = Add<Button>(name, x, y, width, height, parent);
        var clicks = 0;
        button.AddClickHandler(() => clicks++);
        return (button, () => clicks);
    }

    public void Pointer(float x, float y, bool down)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.PointerDown = down;
    }

    /// <summary>One frame with the pointer at (x, y), down or up.</summary>
    public void Frame(float x, float y, bool down)
    {
        Pointer(x, y, down);
        Engine.RunFrames(1);
    }
}
