using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Shell;

/// <summary>
/// Game-wide constants and the few values set at run time. The run-time values are per device;
/// the control mode lives in the settings store.
/// </summary>
public static partial class GameConfig
{
    public const float GameTime = 90.0f;
    public const int PLAYER_TTL = 5000;
    public const float TimeOut = 250000.0f;
    public const int TOUCH_FULL_BAR_NUMBER = 20;
    public const byte MAXPLAYER = 2;
    public const float BACKGROUNDTIMEOUT = 5.0f;
    public const float MAXBACKGROUNDTIMEOUT = 7.5f;
    public const string UID_GAME = "3";
    public const string KEY_JOYSTICK_CONTROL = "JoystickControl";

    private static readonly DeviceSlot<bool> s_autoPlay = new();
    private static readonly DeviceSlot<float> s_tokenPerMatch = new(() => 100.0f);
    private static readonly DeviceSlot<string> s_gameTypeId = new(() => "5a38e8a93520de0ae28045d9");
    private static readonly DeviceSlot<string?> s_gameServerToken = new();

    /// <summary>When on, the UI controller presses Play by itself once.</summary>
    public static bool autoPlay
    {
        get => s_autoPlay.Value;
        set => s_autoPlay.Value = value;
    }

    public static float TOKEN_PER_MATCH
    {
        get => s_tokenPerMatch.Value;
        set => s_tokenPerMatch.Value = value;
    }

    public static string GAMETYPE_ID
    {
        get => s_gameTypeId.Value;
        set => s_gameTypeId.Value = value;
    }

    /// <summary>Access token of the game server's requests; never logged.</summary>
    public static string? GAMESERVER_TOKEN
    {
        get => s_gameServerToken.Value;
        set => s_gameServerToken.Value = value;
    }

    /// <summary>The control mode: true = joystick, false = drag. Writing saves the store at once.</summary>
    public static bool JoystickControl
    {
        get => DeviceContext.Current.Settings.GetInt(KEY_JOYSTICK_CONTROL, 0) > 0;
        set
        {
            DeviceContext.Current.Settings.SetInt(KEY_JOYSTICK_CONTROL, value ? 1 : 0);
            DeviceContext.Current.Settings.Save();
        }
    }
}
