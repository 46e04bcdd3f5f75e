using Hopscape.Engine;
using Hopscape.Engine.Graphics;

namespace Hopscape.Game.Core;

/// <summary>Finds the game camera: the object tagged "MainCamera", else the camera the engine draws through.</summary>
public static class MainCamera
{
    public const string Tag = "MainCamera";
    public const string ObjectName = "Main Camera";

    public static Camera? Find(GameEngine engine) =>
        engine.FindWithTag(Tag)?.GetComponent<Camera>() ?? engine.Graphics.MainCamera;
}
