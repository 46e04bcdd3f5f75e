using System.Numerics;
using Hopscape.Engine.Audio;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Tests.Bonus;

/// <summary>
/// A level with its bonus room: the main course on x 0..60 with the entry pipe marker at x 10 and the way
/// back at x 20, the room on x 60..90 with its fall point, exit pipe marker and clouds exit.
/// Ground tops are at y = -5.5 everywhere.
/// </summary>
internal static class BonusWorld
{
    public const float RoomStart = 60, MapWidth = 90;
    public static readonly Vector2 Fall = new(70, 2.5f), Spawn = new(20, -5.5f), CloudsSpawn = new(25, -5.5f);
    public const float EnterX = 10, ExitX = 80, CloudsExitX = 86;

    public static FixtureMap Map(string kind) => new FixtureMap((int)MapWidth)
        .Objects("physics", o => o.At(0, 13).Size(60, 2), o => o.At(60, 13).Size(30, 2))
        .Objects("hidden_bonus_level",
            o => o.At(RoomStart, 0).Prop("1", "isHiddenBonus").Prop("2", kind),
            o => o.At(EnterX, 12).Prop("1", "enter"),
            o => o.At(Fall.X, 5).Prop("1", "fall"),
            o => o.At(ExitX, 12).Prop("1", "exit"),
            o => o.At(Spawn.X, 13).Prop("1", "spawn"),
            o => o.At(85, 10).Size(2, 3).Prop("1", "clouds_exit"),
            o => o.At(CloudsSpawn.X, 13).Prop("1", "clouds_finish"))
        .WithPlayer(EnterX, 13);

    public static HeadlessAudio Audio(this GameHarness game) => game.Backend.HeadlessAudio;

    public static GameBackground Background(this GameHarness game) =>
        game.Engine.Graphics.MainCamera!.GetComponent<GameBackground>()!;
}
