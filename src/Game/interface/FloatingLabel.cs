using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;

namespace Hopscape.Game.Interface;

/// <summary>
/// A text label that stands at a point of the level, such as the flag bonus above the pole. The text and
/// colour are set on the <see cref="Label"/> of this object as on any label; the interface draws labels
/// only on a canvas, so this shows a copy of it on a canvas of its own, kept over the object's place in
/// the view every frame. The canvas draws under the heads-up display.
/// </summary>
public sealed class FloatingLabel : Component
{
    public const int CanvasOrder = 5;

    public Label? source;
    public GameObject? canvasObject;
    public Label? shown;

    public override void OnStart()
    {
        source = GetComponent<Label>();
        canvasObject = Engine.CreateObject(GameObject.Name + "Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Stretch();
        canvas.SortingOrder = CanvasOrder;
        var text = canvasObject.CreateChild("Text");
        shown = text.AddComponent<Label>();
        shown.Wrap = false;
        shown.AnchorMin = shown.AnchorMax = new Vector2(0.5f, 0.5f);
        shown.SizeDelta = source?.SizeDelta ?? new Vector2(160, 30);
        Follow();
    }

    public override void OnLateUpdate() => Follow();

    public override void OnEnable() => canvasObject?.SetActive(true);

    public override void OnDisable() => canvasObject?.SetActive(false);

    public override void OnDestroyed()
    {
        if (canvasObject != null && !canvasObject.IsDestroyed) Destroy(canvasObject);
    }

    private void Follow()
    {
        if (shown == null) return;
        var cam = Engine.Graphics.MainCamera;
        if (source == null || cam == null || source.Text.Length == 0 || source.Color.A <= 0)
        {
            shown.Enabled = false;
            return;
        }
        shown.Enabled = true;
        shown.Text = source.Text;
        shown.Color = source.Color;
        shown.FontSize = source.FontSize;
        var screen = cam.WorldToScreen(GameObject.Position2);
        shown.AnchoredPosition = Engine.UI.ScreenToCanvas(screen);
    }
}
