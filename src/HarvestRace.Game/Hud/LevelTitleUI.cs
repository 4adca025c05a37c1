using System.Globalization;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>The level's number and name, shown while the level begins and gone once the race starts.</summary>
public sealed class LevelTitleUI : Component
{
    public TextLabel? Title { get; set; }

    public void Show(int levelNumber, string? levelName)
    {
        var number = "Level " + levelNumber.ToString(CultureInfo.InvariantCulture);
        if (Title is not null) Title.Text = string.IsNullOrWhiteSpace(levelName) ? number : number + ": " + levelName;
        Owner.SwitchOn();
    }

    protected override void OnFrame()
    {
        if (GameManager.Instance?.GameplayStarted == true) Owner.SwitchOff();
    }
}
