using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>Sinks under the player for a few frames, then launches the player upwards.</summary>
public class Trampoline : Component
{
    /// <summary>Frame 0 is the resting picture, the rest the compression.</summary>
    public List<Sprite> sprites = new();
}
