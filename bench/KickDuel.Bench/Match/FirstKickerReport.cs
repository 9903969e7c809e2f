using System.Globalization;
using KickDuel.Rules.Penalty;

namespace KickDuel.Bench.Match;

/// <summary>
/// <c>--first-kicker [MATCHES]</c>: seeded matches with random picks (every spot alike for kicker and keeper),
/// scored by the game's rules. How often the first kicker, the room's creator and the joiner win when the
/// creator always kicks first (before) and when the room draws the first kicker with a coin (now).
/// </summary>
public static class FirstKickerReport
{
    public static void Run(int matches)
    {
        var before = Play(matches, seed: 1, drawFirst: false);
        var now = Play(matches, seed: 1, drawFirst: true);
        Console.WriteLine($"{matches} seeded matches, random picks");
        Console.WriteLine("                         first kicker  creator   joiner    draw");
        Print("creator always first", before);
        Print("first kicker drawn", now);
    }

    private static void Print(string name, (int First, int Creator, int Joiner, int Draw, int N) t) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-24} {Pct(t.First, t.N),12} {Pct(t.Creator, t.N),8} {Pct(t.Joiner, t.N),8} {Pct(t.Draw, t.N),7}"));

    private static string Pct(int count, int n) => (100.0 * count / n).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    private static (int First, int Creator, int Joiner, int Draw, int N) Play(int matches, int seed, bool drawFirst)
    {
        const int Creator = 1;
        const int Joiner = 2;
        var random = new Random(seed);
        int first = 0, creator = 0, joiner = 0, draw = 0;
        for (var i = 0; i < matches; i++)
        {
            var firstKicker = drawFirst && random.Next(2) == 1 ? Joiner : Creator;
            var score = new PenaltyScore(firstKicker, firstKicker == Creator ? Joiner : Creator);
            while (!score.IsOver)
            {
                score.RecordShot(score.NextKicker, PenaltyRules.IsGoal(random.Next(PenaltyRules.SpotCount), random.Next(PenaltyRules.SpotCount)));
            }

            switch (score.Winner)
            {
                case null: draw++; break;
                case var w when w == Creator: creator++; break;
                default: joiner++; break;
            }

            if (score.Winner == firstKicker)
            {
                first++;
            }
        }

        return (first, creator, joiner, draw, matches);
    }
}
