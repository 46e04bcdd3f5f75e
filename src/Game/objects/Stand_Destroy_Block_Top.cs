using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>Relay on top of a crumbling block: hands the feet contacts to the block on <see cref="parent"/>.</summary>
public class Stand_Destroy_Block_Top : Component
{
    public GameObject? parent;
}
