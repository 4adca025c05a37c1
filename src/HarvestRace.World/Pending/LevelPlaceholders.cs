// Stand-ins for the UI widgets being built on another branch; names and signatures only.
namespace HarvestRace.World;

public sealed class Joystick : Component
{
}

public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
}

public sealed class ProgressBar : Component
{
    public float Value { get; set; }
}
