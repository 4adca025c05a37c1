/*
 * Ties a widget to a text key by adding a component to the widget's owner, which looks the key up
 * in Texts and writes the result at binding and on each later ShowTexts call.
 */
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Languages;

/// <summary>A fixed text on a label or a button, written from its key now and again whenever the language changes.</summary>
public sealed class TranslatedText : World.Scenes.Component, IShowsTexts
{
    public string Key { get; private set; } = "";
    /// <summary>
    /// Each Bind overload sets just one of these three targets, so ShowTexts writes only to the one
    /// that isn't null.
    /// </summary>
    private TextLabel? _label;
    private Button? _button;
    private EdgeArrow? _arrow;

    public static TextLabel Bind(TextLabel label, string key)
    {
        // Key and target must be set before ShowTexts runs; without a target it would write
        // nothing.
        label.Owner.AddComponent<TranslatedText>(t => { t.Key = key; t._label = label; }).ShowTexts();
        return label;
    }

    public static Button Bind(Button button, string key)
    {
        button.Owner.AddComponent<TranslatedText>(t => { t.Key = key; t._button = button; }).ShowTexts();
        return button;
    }

    public static EdgeArrow Bind(EdgeArrow arrow, string key)
    {
        arrow.Owner.AddComponent<TranslatedText>(t => { t.Key = key; t._arrow = arrow; }).ShowTexts();
        return arrow;
    }

    public void ShowTexts()
    {
        var text = Texts.Get(Key);
        if (_label is not null) _label.Text = text;
        if (_button is not null) _button.Label = text;
        if (_arrow is not null) _arrow.Label = text;
    }
}
