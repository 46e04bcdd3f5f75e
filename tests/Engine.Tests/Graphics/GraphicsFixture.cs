/*
 * Sets up the headless engine that the graphics tests share and gives them short ways to add
 * sprites, run a frame and read what was drawn. A test builds its scene first, then calls Frame,
 * which returns the backend's latest draw list. The fixture owns the engine, so each test must
 * dispose it.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Tests.Graphics;

/// <summary>A headless engine with a camera at the origin, for drawing tests.</summary>
internal sealed class GraphicsFixture : IDisposable
{
    public readonly HeadlessBackend Backend;
    public readonly GameEngine Engine;
    public readonly Camera Camera;

    public GraphicsFixture(Vector2? screen = null, string? contentRoot = null, float orthographicSize = 5f)
    {
        Backend = new HeadlessBackend(screen ?? new Vector2(1280, 720));
        Engine = new GameEngine(Backend, new EngineOptions { ContentRoot = contentRoot ?? Path.GetTempPath() });
        // Created before any test object, this camera is the main one until a test sets another or
        // switches it off.
        var camObj = Engine.CreateObject("Main Camera");
        Camera = camObj.AddComponent<Camera>();
        Camera.OrthographicSize = orthographicSize;
    }

    /// <summary>
    /// At 32 pixels the default square is one world unit wide, centred on its object.
    /// </summary>
    public static Sprite Square(string name = "sq", int size = 32, Vector2? pivot = null) =>
        new(name, "art/test.png", 0, 0, size, size, pivot ?? new Vector2(0.5f, 0.5f));

    public SpriteRenderer AddSprite(string name, Vector2 position, Sprite? sprite = null, GameObject? parent = null)
    {
        var go = Engine.CreateObject(name, parent);
        // The position is local, so with a parent given it is an offset from that parent.
        go.LocalPosition = new Vector3(position, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? Square();
        return r;
    }

    public DrawList Frame()
    {
        Engine.RunFrame();
        return Backend.LastFrame!;
    }

    public static List<string> WorldNames(DrawList list)
    {
        var names = new List<string>();
        // These are object names, not sprite names. Each quad must have a source object, or this
        // throws.
        foreach (var q in list.World) names.Add(q.Source!.GameObject.Name);
        return names;
    }

    public void Dispose() => Engine.Dispose();
}
