using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Interface;

/// <summary>A short message that fades in, stays a moment and removes itself; it runs on real time, so it also shows on frozen screens.</summary>
public sealed class ToastController : Component
{
    public GameObject? text;

    public float fadeSeconds = 0.25f, holdSeconds = 1.5f;

    public void SetText(string txt) => LabelText.Set(text, txt);

    public override void OnStart() => StartRoutine(Show());

    private IEnumerator<Wait> Show()
    {
        var graphics = GameObject.GetComponentsInChildren<UiGraphic>();
        var alphas = new float[graphics.Count];
        for (int i = 0; i < graphics.Count; i++) alphas[i] = graphics[i].Color.A;
        for (float s = 0; s < fadeSeconds; s += Time.UnscaledDeltaTime)
        {
            Fade(graphics, alphas, s / fadeSeconds);
            yield return Wait.Frame;
        }
        Fade(graphics, alphas, 1);
        yield return Wait.ForRealSeconds(holdSeconds);
        for (float s = 0; s < fadeSeconds; s += Time.UnscaledDeltaTime)
        {
            Fade(graphics, alphas, 1 - s / fadeSeconds);
            yield return Wait.Frame;
        }
        Destroy();
    }

    private static void Fade(List<UiGraphic> graphics, float[] alphas, float k)
    {
        for (int i = 0; i < graphics.Count; i++) graphics[i].Color = graphics[i].Color.WithAlpha(alphas[i] * k);
    }

    /// <summary>Removes the toast; its animation calls this at its end.</summary>
    public void Destroy() => Destroy(GameObject);
}
