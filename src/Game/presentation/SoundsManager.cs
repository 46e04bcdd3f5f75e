using Hopscape.Engine.Audio;
using Hopscape.Engine.Objects;

namespace Hopscape.Game.Presentation;

/// <summary>The interface's button click, bound in the scenes to their buttons.</summary>
public sealed class SoundsManager : Component
{
    public AudioSource? ButtonClick;

    public void PlayButtonClick() => ButtonClick?.Play();
}
