using System.Numerics;
using System.Text;
using HarvestRace.Game.Languages;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>
/// A strip at the foot of the menu with what the player must hear of (a save that could not be read, and what was
/// loaded instead): shown the first time the menu opens after it was said, hidden when there is nothing.
/// </summary>
public sealed class MenuNotices : Component
{
    public const int MaxLines = 3;
    private const int LineLength = 88;
    private const float LineHeight = 26f;

    private const float Margin = 6f;
    private const float Width = 980f;
    private readonly List<TextLabel> _lines = [];
    private Panel? _strip;

    /// <summary>The lines shown, wrapped; empty when the strip is hidden.</summary>
    public IReadOnlyList<string> Shown { get; private set; } = [];

    public static MenuNotices Build(SceneObject uiRoot)
    {
        var strip = Widget.Add<Panel>(uiRoot, "Notices", p =>
        {
            p.Color = new Color4(0.35f, 0.05f, 0.05f, 0.85f);
            p.Roundness = 0.15f;
        });
        var notices = strip.Owner.AddComponent<MenuNotices>(n => n._strip = strip);
        for (var i = 0; i < MaxLines; i++)
        {
            var line = i;
            notices._lines.Add(Widget.Add<TextLabel>(strip.Owner, $"Notice {i}", t =>
            {
                t.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0, Margin + line * LineHeight), new Vector2(Width - 20, LineHeight));
                t.FontSize = 19;
                t.Color = Color4.White;
            }));
        }
        notices.Fit(MaxLines);
        strip.Owner.SwitchOff();
        return notices;
    }

    /// <summary>Shows <paramref name="notices"/> (the class name before " -- " left out), or hides the strip when there are none.</summary>
    public void Show(IReadOnlyList<string> notices)
    {
        var lines = new List<string>();
        foreach (var notice in notices) lines.AddRange(Wrap(WithoutSpeaker(notice)));
        if (lines.Count > MaxLines) lines = [.. lines.Take(MaxLines - 1), Texts.Get("Menu.MoreOnStandardError")];
        Shown = lines;
        for (var i = 0; i < _lines.Count; i++) _lines[i].Text = i < lines.Count ? lines[i] : "";
        Fit(lines.Count);
        if (lines.Count > 0) Owner.SwitchOn();
        else Owner.SwitchOff();
    }

    // The strip is as tall as its lines, in the free band under the menu's buttons.
    private void Fit(int lines)
    {
        var height = 2 * Margin + lines * LineHeight;
        _strip?.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(Width, height));
    }

    private static string WithoutSpeaker(string notice)
    {
        var at = notice.IndexOf(" -- ", StringComparison.Ordinal);
        return at >= 0 ? notice[(at + 4)..] : notice;
    }

    private static IEnumerable<string> Wrap(string text)
    {
        var line = new StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > LineLength)
            {
                yield return line.ToString();
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }
}
