/*
 * Averages frame rates over an interval of real time and writes the mean to the Label on the same
 * object. Each update adds to accum and frames, which start again from zero after every refresh.
 */
using System.Globalization;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Interface;

/// <summary>An optional frame-rate label, refreshed twice a second and coloured by how healthy the rate is.</summary>
public sealed class FPSScript : Component
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public Label? text;

    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f);
    private static readonly Color Green = new(0, 1, 0);

    public override void OnStart()
    {
        text = GetComponent<Label>();
        if (text == null)
        {
            Engine.Log.Info("FPSScript needs a text label on its object; the frame-rate display is off");
            Enabled = false;
            return;
        }
        timeleft = updateInterval;
    }

    public override void OnUpdate()
    {
        if (text == null) return;
        float dt = Time.UnscaledDeltaTime;
        timeleft -= dt;
        // At normal speed a 0.02 s frame adds 50; the check avoids dividing by zero.
        if (dt > 0) accum += Time.TimeScale / dt;
        frames++;
        // While the time scale is 0 the last reading stays, and timeleft keeps falling, so an
        // overdue refresh comes on the first running frame.
        if (timeleft <= 0 && Time.TimeScale > 0)
        {
            float rate = frames > 0 ? accum / frames : 0;
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", rate);
            text.Color = rate < 10 ? Red : rate < 30 ? Yellow : Green;
            timeleft = updateInterval;
            accum = 0;
            frames = 0;
        }
    }
}
