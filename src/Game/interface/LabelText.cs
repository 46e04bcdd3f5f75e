using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Interface;

/// <summary>Writing to the text label an object carries; an object without one is left alone.</summary>
public static class LabelText
{
    public static Label? Of(GameObject? o) => o == null || o.IsDestroyed ? null : o.GetComponent<Label>();

    public static void Set(GameObject? o, string text)
    {
        var l = Of(o);
        if (l != null) l.Text = text;
    }

    public static void SetColor(GameObject? o, Color color)
    {
        var l = Of(o);
        if (l != null) l.Color = color;
    }
}
