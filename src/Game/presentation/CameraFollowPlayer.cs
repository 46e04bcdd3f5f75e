using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Presentation;

/// <summary>
/// The main camera: a fixed 19/11 view of the level that scrolls only sideways after the player,
/// between the level's bounds, and drags the two background layers along at their parallax shares.
/// </summary>
public sealed class CameraFollowPlayer : Component
{
    public GameObject? followedObject;
    public GameObject? background1;
    public GameObject? background2;
    /// <summary>Share of the camera's movement taken off the near layer each frame.</summary>
    public float foregroundSpeed = 0.5f;
    /// <summary>Share of the camera's movement taken off the far layer each frame.</summary>
    public float backgroundSpeed = 0.9f;
    public bool followObject;
    /// <summary>A camera jump above this (one frame) re-centres the layers instead of moving them by parallax.</summary>
    public float moveWhenDistance = 5.0f;
    public float screenWidth;
    public float lastXPos;
    public float aspect = 1.7272727f;
    public float orthographicSize;

    // Before the background pieces, which wrap around the camera's new position in the same phase.
    public override int UpdateOrder => -100;

    public override void OnStart()
    {
        var cam = GetComponent<Camera>();
        orthographicSize = cam?.OrthographicSize ?? GameScene.CameraHalfHeight;
        cam?.SetProjection(-aspect * orthographicSize, aspect * orthographicSize, -orthographicSize, orthographicSize);
        screenWidth = aspect * orthographicSize * 2f;
        var gm = GameManager.Instance;
        gm.cameraWidth = screenWidth;
        var p = GameObject.Position;
        GameObject.Position = new Vector3(screenWidth * 0.5f, p.Y, p.Z);
        gm.mapBoundsMin = 0;
        lastXPos = GameObject.Position.X;
    }

    public override void OnLateUpdate()
    {
        if (Time.TimeScale == 0 || followedObject == null || followedObject.IsDestroyed || !followObject) return;
        var gm = GameManager.Instance;
        float lower = gm.mapBoundsMin + screenWidth * 0.5f;
        float upper = gm.mapBoundsMax - screenWidth * 0.5f;
        float camX = Follow(followedObject.Position.X, lower, upper);
        var p = GameObject.Position;
        GameObject.Position = new Vector3(camX, p.Y, p.Z);

        // The picture follows the player as it is drawn, between its last two physics steps, so the view moves
        // on every frame; the camera object itself stays where the simulation puts it.
        float drawnX = Follow(Engine.Graphics.DrawnPosition(followedObject).X, lower, upper);
        GameObject.DrawOffset = new Vector2(drawnX - camX, 0f);

        float delta = drawnX - lastXPos;
        if (MathF.Abs(delta) > moveWhenDistance)
        {
            SetX(background1, camX);
            SetX(background2, camX);
        }
        else
        {
            // The layers ride on the camera, so taking most of its move off again leaves the slow drift.
            if (background1 != null) SetX(background1, background1.Position.X - delta * backgroundSpeed);
            if (background2 != null) SetX(background2, background2.Position.X - delta * foregroundSpeed);
        }
        lastXPos = drawnX;
    }

    private static float Follow(float x, float lower, float upper) => x < lower ? lower : x > upper ? upper : x;

    private static void SetX(GameObject? o, float x)
    {
        if (o == null) return;
        var p = o.Position;
        o.Position = new Vector3(x, p.Y, p.Z);
    }
}
