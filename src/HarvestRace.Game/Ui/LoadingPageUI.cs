/*
 * Switches the owner on or off and divides a percentage by 100 for the bar, if one is set.
 */
using HarvestRace.World;

namespace HarvestRace.Game;

/// <summary>The loading panel and its bar.</summary>
public sealed class LoadingPageUI : Component
{
    public ProgressBar? loadingBar;

    public void SetVisibility(bool flag) => Owner.Switch(flag);

    public void LoadingProgress(float percentage)
    {
        if (loadingBar is not null) loadingBar.Value = percentage / 100f;
    }
}
