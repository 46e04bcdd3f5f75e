using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Interface;

/// <summary>
/// The look and the small building steps every screen layout shares (game screens, store, dialogs, menu):
/// one palette, pictures by name, centred placement on the 800 x 480 canvas and centred labels.
/// </summary>
public static class UiKit
{
    public static readonly Color Dim = new(0, 0, 0, 0.6f);
    public static readonly Color Panel = new(1f, 0.95f, 0.8f, 0.96f);
    public static readonly Color ButtonFace = new(0.95f, 0.62f, 0.15f, 1f);
    public static readonly Color Gold = new(1f, 0.85f, 0.2f, 1f);
    /// <summary>The toast panel's own dark blue, for when its picture is missing; toasts write light text on it.</summary>
    public static readonly Color ToastFill = new(0.16f, 0.2f, 0.44f, 0.96f);
    public static readonly Color Ink = new(0.36f, 0.2f, 0.1f, 1f);
    /// <summary>Nearly opaque: white clouds, spider threads and webs pass behind the heads-up numbers without showing through.</summary>
    public static readonly Color HudPlate = new(0.05f, 0.06f, 0.14f, 0.95f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The frames of the pictures shown in nine pieces, in art pixels: panels and wide buttons, drawn at their
    /// smallest with flat edges and middle, so they keep their art pixels at any size.</summary>
    public static readonly IReadOnlyDictionary<string, SliceBorder> Frames = new Dictionary<string, SliceBorder>
    {
        ["panel"] = PanelFrame, ["panel_dialog"] = PanelFrame, ["panel_toast"] = PanelFrame,
        ["button_wide"] = ButtonFrame, ["button_wide_disabled"] = ButtonFrame,
        ["button_small"] = ButtonFrame, ["button_small_disabled"] = ButtonFrame,
    };
    public static SliceBorder PanelFrame => new(7);
    public static SliceBorder ButtonFrame => new(5, 4, 5, 5);

    /// <summary>The interface picture, or null when the atlas lacks it (callers then fall back to a flat colour).</summary>
    public static Sprite? Art(GameEngine engine, string name)
    {
        if (!engine.Graphics.Sprites.TryGet(name, out var s)) return null;
        if (Frames.TryGetValue(name, out var frame)) s.Border = frame;
        return s;
    }

    /// <summary>The picture fits <paramref name="box"/> at one art pixel a texel.</summary>
    public static bool Fits(GameEngine engine, Sprite s, Vector2 box) =>
        s.Width * engine.UI.TexelSize <= box.X && s.Height * engine.UI.TexelSize <= box.Y;

    /// <summary>Shows the image's picture at the largest whole number of art pixels a texel that fits
    /// <paramref name="box"/>; a picture larger than the box shows the box's worth of its bottom middle, at one.</summary>
    public static void FitWhole(GameEngine engine, Image img, Vector2 box)
    {
        if (img.Sprite is not { IsPlaceholder: false } s) return;
        float texel = engine.UI.TexelSize;
        int w = (int)(box.X / texel), h = (int)(box.Y / texel);
        if (s.Width > w || s.Height > h)
        {
            int cw = Math.Min(w, s.Width), ch = Math.Min(h, s.Height);
            img.Sprite = new Sprite(s.Name + "@" + cw + "x" + ch, s.Texture, s.X + (s.Width - cw) / 2, s.Y + s.Height - ch, cw, ch, s.Pivot);
            img.SizeDelta = new Vector2(cw, ch) * texel;
            return;
        }
        int k = Math.Max(1, Math.Min(w / s.Width, h / s.Height));
        img.SizeDelta = new Vector2(s.Width, s.Height) * k * texel;
    }

    /// <summary>Pins the element's centre to <paramref name="anchor"/> of its parent, offset by <paramref name="position"/>.</summary>
    public static void Place(UiElement e, Vector2 anchor, Vector2 position, Vector2 size)
    {
        e.AnchorMin = anchor;
        e.AnchorMax = anchor;
        e.Pivot = Centre;
        e.AnchoredPosition = position;
        e.SizeDelta = size;
    }

    /// <summary>A centred label. White text (no colour given) sits over scenery, so it gets the dark outline.</summary>
    public static GameObject Text(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 rect, Color? color = null)
    {
        var o = parent.CreateChild(name);
        var label = o.AddComponent<Label>();
        label.Color = color ?? Color.White;
        label.Shadow = color == null;
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAlign.Center;
        Place(label, anchor, position, rect);
        return o;
    }

    /// <summary>A dark heads-up plate that takes no presses. Place it with its edges on even canvas units (the
    /// canvas's centre is one of them only when the canvas is as wide as 830), so they fall on whole art pixels.</summary>
    public static GameObject Plate(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Color = HudPlate;
        img.RaycastTarget = false;
        Place(img, anchor, position, size);
        return o;
    }

    /// <summary>A short word on its own heads-up plate, readable over any scenery: the plate <paramref name="name"/>
    /// + "Plate" holds the label <paramref name="name"/>; showing or hiding the plate shows or hides both.</summary>
    public static GameObject PlatedText(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 plate, Color? color = null)
    {
        var o = Plate(parent, name + "Plate", anchor, position, plate);
        var label = Text(o, name, text, size, Centre, Vector2.Zero, plate, color).GetComponent<Label>()!;
        label.Wrap = false;
        return o;
    }
}
