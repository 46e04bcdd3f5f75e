using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;

namespace Hopscape.Game.Menus;

/// <summary>One world page of the level select: its background, its 4 x 5 level buttons and the slide buttons.</summary>
public sealed class LevelSelectWorldView : Component
{
    public const int Rows = 4;
    public const int Columns = 5;
    /// <summary>Canvas units from one level button to the next: 38 art pixels, a 32 button and an even 6 between (an odd
    /// number of units would leave gaps of 5 and 6 by turns).</summary>
    public const float ButtonSpacing = 76f;
    public const float SlideSeconds = 0.4f;

    public Template? buttonPrefab;
    public Sprite?[] backgroundSprites = Array.Empty<Sprite?>();
    public GameObject? BackgroundObject;
    public GameObject? prevButton;
    public GameObject? nextButton;
    /// <summary>Optional page title ("World 3").</summary>
    public GameObject? titleObject;

    public int index;
    /// <summary>Told when one of this page's slides sets off, with the index of the page it heads for.</summary>
    public Action<int>? SlideStarted;
    private readonly List<LevelButton> buttons = new();

    public IReadOnlyList<LevelButton> Buttons => buttons;

    public void Init(int index)
    {
        InitPage(index, "World " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        CreateButtons();
    }

    /// <summary>What every page of the strip has, world or Custom: its picture, its place, its title and slide buttons.</summary>
    public void InitPage(int index, string title)
    {
        this.index = index;
        var img = BackgroundObject?.GetComponent<Image>();
        if (img != null && backgroundSprites.Length > 0)
        {
            var picture = backgroundSprites[Math.Min(index, backgroundSprites.Length - 1)];
            if (picture != null) img.Sprite = picture;
        }
        var rect = GetComponent<UiElement>();
        if (rect != null) rect.LocalPosition = new Vector2(index * StartGame.PageWidth, 0);
        LabelText.Set(titleObject, title);
        int pages = StartGame.WorldCount;
        if (index == 0) prevButton?.SetActive(false);
        if (index == pages - 1) nextButton?.SetActive(false);
    }

    private void CreateButtons()
    {
        buttons.Clear();
        if (buttonPrefab == null)
        {
            Engine.Log.Error("world page has no level button template");
            return;
        }
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                int n = index * StartGame.LevelsPerWorld + r * Columns + c + 1;
                if (n > StaticStrings.LevelsCount) return;
                var o = Instantiate(buttonPrefab, Vector3.Zero, GameObject);
                var button = o.GetComponent<LevelButton>();
                if (button == null)
                {
                    Engine.Log.Error($"level button template \"{buttonPrefab.Name}\" has no LevelButton");
                    Destroy(o);
                    return;
                }
                button.InitButton(n, new Vector2((c - (Columns - 1) / 2f) * ButtonSpacing, 150f - r * ButtonSpacing));
                buttons.Add(button);
            }
    }

    public void NextWorld() => Slide(-1);

    public void PrevWorld() => Slide(+1);

    private void Slide(int direction)
    {
        var gm = GameManager.Instance;
        var strip = Strip;
        if (!gm.canSlideWorlds || strip == null) return;
        gm.canSlideWorlds = false;
        SlideStarted?.Invoke(index - direction);
        float x = strip.OffsetMin.X;
        float to = x + direction * StartGame.PageWidth * strip.GameObject.LocalScale.X;
        Engine.Tweens.Value(GameObject, x, to, new TweenArgs(SlideSeconds)
        {
            Ease = Ease.EaseInOutExpo,
            OnUpdate = nameof(ApplySlide),
            OnComplete = nameof(enableCanSlideWorlds),
        });
    }

    /// <summary>The strip this page sits on: its parent's rectangle.</summary>
    private UiElement? Strip => GameObject.Parent?.GetComponent<UiElement>();

    public void ApplySlide(float position)
    {
        var strip = Strip;
        if (strip == null) return;
        strip.OffsetMin = new Vector2(position, strip.OffsetMin.Y);
        strip.OffsetMax = new Vector2(position, strip.OffsetMax.Y);
    }

    public void enableCanSlideWorlds() => GameManager.Instance.canSlideWorlds = true;
}
