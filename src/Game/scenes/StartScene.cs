using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Services;
using static Hopscape.Game.Interface.UiKit;

namespace Hopscape.Game.Scenes;

/// <summary>
/// The first scene of a plain run: the loading screen with the game's logo, and the two long-lived
/// services, whose fetch, consent and initialisation lead on to "MenuScene".
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build(GameEngine engine, GameBootOptions options)
    {
        var root = engine.CreateObject("LoadingCanvas");
        root.AddComponent<Canvas>().Stretch();
        var backdrop = root.CreateChild("Background").AddComponent<Image>();
        backdrop.Stretch();
        backdrop.Sprite = Art(engine, "loading_world1");
        backdrop.Color = backdrop.Sprite != null ? Color.White : new Color(0.35f, 0.65f, 0.95f, 1f);
        var logo = root.CreateChild("Logo").AddComponent<Image>();
        logo.Sprite = Art(engine, "logo");
        logo.Color = logo.Sprite != null ? Color.White : Gold;
        Place(logo, Centre, new Vector2(0, 60), new Vector2(494, 100));
        Text(root, "Text", StaticStrings.loadingText, 20, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(400, 40));
        AddServices(engine, options, startsMenu: true);
        Interface.ProblemPanel.Build(engine);
    }

    /// <summary>
    /// Makes the update-notice and advertising services with the publisher's settings. A run started straight
    /// in a level has them too; there they change no scene and ask for no consent.
    /// </summary>
    public static AdsManager AddServices(GameEngine engine, GameBootOptions options, bool startsMenu)
    {
        var publisher = PublisherSettings.Load(engine);
        var app = engine.CreateObject(AppManager.ObjectName).AddComponent<AppManager>();
        app.appUpdateJsonUrl = options.UpdateUrl ?? publisher.UpdateNoticeUrl;
        var ads = engine.CreateObject(AdsManager.ObjectName).AddComponent<AdsManager>();
        ads.startsMenu = startsMenu;
        ads.Configure(publisher);
        return ads;
    }
}
