using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// A penalty match against the computer: the penalty match screen in its practice form, with the
/// computer's device beside it on an in-process room. The computer plays the same screen, its own
/// practice form, on a device without a window.
/// </summary>
public static class PracticeScreen
{
    public static void Build() =>
        PenaltyScreen.Build(GameScreens.Practice, practice: true, () => new SceneObject(nameof(PracticeMatch)).AddBehaviour<PracticeMatch>());

    /// <summary>The computer's side of the match.</summary>
    internal static void BuildComputer() =>
        PenaltyScreen.Build(PracticeOpponent.SCREEN, practice: true, () => new SceneObject(nameof(PracticeBot)).AddBehaviour<PracticeBot>());
}
