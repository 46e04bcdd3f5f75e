using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game.Menus;

/// <summary>A decorative twinkle on the menu: each starts after its own random delay and runs at its own pace, so a group never blinks in step.</summary>
public sealed class MenuEffect : Component
{
    public const string StateName = "Menu_Effect";

    private Image? image;
    private SpriteAnimator? animator;

    public override void OnStart()
    {
        image = GetComponent<Image>();
        animator = GetComponent<SpriteAnimator>();
        if (image != null) image.Enabled = false;
        Invoke(nameof(start), Engine.Random.Range(0f, 1f));
    }

    public void start()
    {
        if (image != null) image.Enabled = true;
        if (animator == null) return;
        animator.Speed = Engine.Random.Range(0.1f, 0.3f);
        animator.Play(StateName);
    }
}
