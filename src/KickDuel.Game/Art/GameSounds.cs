using System.Collections.Immutable;
using KickDuel.Engine.Audio;

namespace KickDuel.Game.Art;

/// <summary>
/// The game's sound bank, synthesized when asked: every call builds new clips (a few milliseconds
/// each) and the caller keeps them. Clip names match the sound manager's sound identifiers where one
/// exists, so a list of (identifier, clip) pairs can be made by name. Effects peak at
/// <see cref="EFFECT_PEAK_DB"/>, music well below at <see cref="MUSIC_PEAK_DB"/>.
/// </summary>
public static partial class GameSounds
{
    public const string CLICK = "Click";
    public const string ZSHOT = "ZShot";
    public const string ZDAMAGE = "ZDamage";
    public const string ZDEATH = "ZDeath";
    public const string BULLET_RELOAD = "BulletReload";
    public const string BG_MUSIC = "BGMusic";
    public const string BG_MENU = "BGMenu";
    public const string BG_MATCH = "BGMatch";
    public const string READY = "Ready";
    public const string GOAL = "Goal";
    public const string COUNT_DOWN = "CountDown";
    public const string WIN = "Win";
    public const string LOSE = "Lose";
    public const string KICK = "Kick";
    public const string GO = "Go";
    public const string SAVE = "Save";
    public const string EMPTY_CLICK = "EmptyClick";
    public const string TAP = "Tap";
    public const string LOGIN_SUCCESS = "LoginSuccess";

    public const double EFFECT_PEAK_DB = -3;
    public const double MUSIC_PEAK_DB = -12;
    public const double AMBIENCE_PEAK_DB = -14;

    private static readonly ImmutableArray<string> s_names =
    [
        CLICK, ZSHOT, ZDAMAGE, ZDEATH, BULLET_RELOAD, BG_MUSIC, BG_MENU, BG_MATCH, READY, GOAL,
        COUNT_DOWN, WIN, LOSE, KICK, GO, SAVE, EMPTY_CLICK, TAP, LOGIN_SUCCESS,
    ];

    /// <summary>Every clip name, in the order of the sound identifiers, then the extra effects.</summary>
    public static ImmutableArray<string> NAMES => s_names;

    /// <summary>Names of the clips made to loop (their last sample leads into their first).</summary>
    public static bool IsLoop(string name) => name is BG_MUSIC or BG_MENU or BG_MATCH;

    public static AudioClip Create(string name) => name switch
    {
        CLICK => Click(),
        ZSHOT => Gunshot(),
        ZDAMAGE => ZombieHit(),
        ZDEATH => ZombieDeath(),
        BULLET_RELOAD => Reload(),
        BG_MUSIC => LoginMusic(),
        BG_MENU => MenuMusic(),
        BG_MATCH => CrowdAmbience(),
        READY => Whistle(),
        GOAL => GoalCheer(),
        COUNT_DOWN => CountdownBeep(),
        WIN => WinJingle(),
        LOSE => LosePhrase(),
        KICK => Kick(),
        GO => GoBeep(),
        SAVE => SaveOoh(),
        EMPTY_CLICK => EmptyClick(),
        TAP => Tap(),
        LOGIN_SUCCESS => LoginSuccess(),
        _ => throw new ArgumentException($"No sound named '{name}'. Sounds: {string.Join(", ", s_names)}", nameof(name)),
    };

    /// <summary>Builds every clip, keyed by name. The clips are independent, so they are built side by side on the thread pool.</summary>
    public static IReadOnlyDictionary<string, AudioClip> CreateAll()
    {
        var clips = new AudioClip[s_names.Length];
        Parallel.For(0, clips.Length, i => clips[i] = Create(s_names[i]));
        var all = new Dictionary<string, AudioClip>(clips.Length);
        for (var i = 0; i < clips.Length; i++)
        {
            all[s_names[i]] = clips[i];
        }

        return all;
    }

    /// <summary>
    /// The peak a clip is normalised to, in dBFS. Dense sounds (the held horn of the lose phrase, the
    /// whistle) sit a little lower so that they are about as loud to the ear as the other effects.
    /// </summary>
    public static double PeakDb(string name) => name switch
    {
        BG_MUSIC or BG_MENU => MUSIC_PEAK_DB,
        BG_MATCH => AMBIENCE_PEAK_DB,
        LOSE => EFFECT_PEAK_DB - 4,
        READY => EFFECT_PEAK_DB - 1,
        _ => EFFECT_PEAK_DB,
    };

    private static AudioClip Finish(string name, float[] buffer) => Synth.ToClip(name, buffer, PeakDb(name));
}
