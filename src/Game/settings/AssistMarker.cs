using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Settings;

/// <summary>
/// The small "ASSIST" mark on the heads-up display while any assist option is on, and the record that a
/// level was finished with one on: the finish itself stores stars and best scores as usual, and this marks
/// the level for the level select's badge. Turning the options off later clears nothing.
/// </summary>
public sealed class AssistMarker : Component
{
    public const string Text = "ASSIST";
    public GameObject? label;
    private bool marked;

    public override void OnUpdate()
    {
        var s = SettingsRuntime.Of(Engine);
        bool on = s.AssistActive;
        if (label != null && label.ActiveSelf != on) label.SetActive(on);
        if (marked || !on) return;
        var gm = GameManager.Instance;
        if (gm.playerController is { levelFinished: true } && !gm.playerController.IsDestroyed)
        {
            s.MarkAssisted(gm.CurrentLevel);
            marked = true;
        }
    }
}
