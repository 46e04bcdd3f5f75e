using System.Numerics;
using System.Reflection;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Interface;
using Hopscape.Game.Player;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Core;

/// <summary>
/// The game state that outlives every scene: the chosen level, the running level's score, coins,
/// map bounds and bonus-room settings, the checkpoint snapshot and the current scene's key components.
/// One object for the whole process; scene references go stale on a scene change until the new
/// scene's components register again.
/// </summary>
public sealed class GameManager
{
    private static GameManager? instance;

    /// <summary>The one game state, created with its creation values on first use.</summary>
    public static GameManager Instance => instance ??= new GameManager();

    private GameManager() { }

    /// <summary>Coins and points stop at the largest number instead of wrapping round to a negative one.</summary>
    public static int AddSaturating(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    // Level and progress
    public int CurrentLevel = 1;
    /// <summary>The player-made map being played instead of level <see cref="CurrentLevel"/>, or null.</summary>
    public string? customLevelPath;
    public int score;
    /// <summary>Working copy of the stored "COINS" while a level runs.</summary>
    public int coins;
    /// <summary>The most points the loaded level can give.</summary>
    public int maxScore;

    // Map geometry, in world units
    public float mapBoundsMin;
    public float mapBoundsMax;
    public float bonusMapPosition;
    public float mapWidth;
    public float cameraWidth;

    // Bonus room of the loaded level
    public Enums.BonusLevelType BonusLevelType;
    public Vector2 bonusFallPosition;
    public Vector2 bonusSpawnPosition;
    public Vector2 bonusCloudsSpawn;

    // References into the current scene, registered by their owners' first frame
    public GameObject? player;
    public PlayerController? playerController;
    public GameMenusController? gameMenusController;
    public GameObject? GameGUICanvas;
    public GameMusicManager? MusicManager;
    public GameObject? gameCoinsObject;
    public GameObject? storeCoinsObject;
    public Sprite? menusBackSprite;
    public GameObject? loadingGUIMenu;

    // Flags
    public bool gameStarted;
    public bool canSlideWorlds = true;

    // Checkpoint snapshot: survives a reload of the game scene after a death
    public bool checkpointReached;
    public Vector2 checkpointPosition;
    public float checkpointMinMapBounds;
    public float checkpointMaxMapBounds;
    public bool checkpointExitedBonus;
    public bool checkpointIsSwimming;
    public Sprite?[] checkpointBackgroundSprites = new Sprite?[2];
    public int scoreCheckpoint;
    public AudioClip? audioClipCheckpoint;

    /// <summary>Ends the running level's state; the next start of the game scene is a fresh one.</summary>
    public void Reset()
    {
        gameStarted = false;
        mapBoundsMin = 0;
        score = 0;
        checkpointReached = false;
        // A player who has spent nearly everything gets a small float to play with; the raised value
        // reaches the store with the next write of the coin key.
        if (coins < 10)
        {
            coins = 10;
            // A controller left over from an unloaded scene has no label to refresh.
            if (gameMenusController is { IsDestroyed: false } menus) menus.UpdateCoinsText(10, true);
        }
    }

    /// <summary>
    /// Puts every field back to its creation value. Only the tests need this: they run many games in
    /// one process and each must start from the state a fresh process would have.
    /// </summary>
    internal void RestoreCreationValues()
    {
        var fresh = new GameManager();
        foreach (var field in typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
            field.SetValue(this, field.GetValue(fresh));
    }
}
