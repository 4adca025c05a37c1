using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>The level's number and name, shown while the level begins and gone once the race starts.</summary>
public sealed class LevelTitleUI : Component, IShowsTexts
{
    private (int Number, string? Name)? _shown;

    public TextLabel? Title { get; set; }

    public void Show(int levelNumber, string? levelName)
    {
        _shown = (levelNumber, levelName);
        ShowTexts();
        Owner.SwitchOn();
    }

    public void ShowTexts()
    {
        if (Title is not null && _shown is var (number, name)) Title.Text = LevelCaption.Of(number, name);
    }

    protected override void OnFrame()
    {
        if (GameManager.Instance?.GameplayStarted == true) Owner.SwitchOff();
    }
}
