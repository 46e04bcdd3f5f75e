using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Settings;

/// <summary>A volume slider's track: pressing or dragging on it sets the value under the pointer, in steps.</summary>
public sealed class SettingsSlider : Component, IPointerHandler
{
    /// <summary>Gets the new value (0 to 100) whenever the pointer sets one.</summary>
    public Action<int>? OnValue;

    void IPointerHandler.OnPointerDown(PointerEvent e) => Set(e);
    void IPointerHandler.OnDrag(PointerEvent e) => Set(e);

    private void Set(PointerEvent e)
    {
        var el = GetComponent<UiElement>();
        if (el == null || !e.HasLocal || OnValue == null) return;
        var r = el.LocalRect;
        float t = r.Size.X <= 0 ? 0 : (e.LocalPosition.X - r.Min.X) / r.Size.X;
        int v = (int)MathF.Round(Math.Clamp(t, 0f, 1f) * 100f / GameSettings.VolumeStep) * GameSettings.VolumeStep;
        OnValue(v);
    }
}
