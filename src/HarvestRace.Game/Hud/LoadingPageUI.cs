using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The loading panel and its bar. Shown in the frame a scene load is asked for, it is drawn while the load waits
/// its few frames, so the picture never stands still during the build; the new scene's first frame replaces it.
/// </summary>
public sealed class LoadingPageUI : Component
{
    /// <summary>How far the bar stands once a load is asked for: under way, far from done.</summary>
    public const float AskedProgress = 10f;

    public ProgressBar? loadingBar;

    /// <summary>What is being loaded (the level that comes), under the title.</summary>
    public TextLabel? caption;

    public void SetVisibility(bool flag) => Owner.Switch(flag);

    public void LoadingProgress(float percentage)
    {
        if (loadingBar is not null) loadingBar.Value = percentage / 100f;
    }

    /// <summary>Shows the panel, with <paramref name="text"/> saying what comes.</summary>
    public void ShowFor(string text)
    {
        if (caption is not null) caption.Text = text;
        LoadingProgress(AskedProgress);
        SetVisibility(true);
    }
}
