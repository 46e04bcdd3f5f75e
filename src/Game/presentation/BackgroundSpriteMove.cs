using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Presentation;

/// <summary>
/// One background piece. It shows the current far or near picture and, once it falls more than its
/// own width behind the camera, leapfrogs to the far side of its sibling so the layer never ends.
/// </summary>
public sealed class BackgroundSpriteMove : Component
{
    /// <summary>Pieces overlap by this much (two pixels) to hide the seam.</summary>
    public const float SeamOverlap = 0.0625f;

    public Camera? cam;
    public GameObject? secondBack;
    public GameObject? BackgroundObject;
    public bool isForeground;
    public SpriteRenderer? render;
    public GameBackground? gameBack;
    public float sizeX;
    public float sizeXSecond;

    public override void OnCreate()
    {
        sizeX = WidthOf(GameObject);
        if (secondBack != null) sizeXSecond = WidthOf(secondBack);
    }

    private static float WidthOf(GameObject o)
    {
        var r = o.GetComponent<SpriteRenderer>();
        return r?.Sprite != null ? r.Sprite.Size.X * o.LocalScale.X : 0f;
    }

    public override void OnStart()
    {
        render = GetComponent<SpriteRenderer>();
        gameBack = BackgroundObject?.GetComponent<GameBackground>();
        if (render != null && gameBack != null) render.Sprite = isForeground ? gameBack.back1 : gameBack.back2;
        cam = Engine.Graphics.MainCamera;
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0 || render == null || gameBack == null) return;
        var wanted = isForeground ? gameBack.back1 : gameBack.back2;
        if (!ReferenceEquals(render.Sprite, wanted)) render.Sprite = wanted;
    }

    public override void OnLateUpdate()
    {
        if (Time.TimeScale == 0 || cam == null || secondBack == null || sizeX <= 0) return;
        var p = GameObject.Position;
        float d = cam.GameObject.Position.X - p.X;
        if (MathF.Abs(d) <= sizeX) return;
        float x = d > 0 ? secondBack.Position.X + sizeXSecond - SeamOverlap : secondBack.Position.X - sizeXSecond + SeamOverlap;
        GameObject.Position = new Vector3(x, p.Y, p.Z);
    }
}
