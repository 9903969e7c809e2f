/*
 * Reads the compiled code of the game assembly for sends through NetView.CallRemote and
 * CallSealed, and checks that the sending class has a handler that takes what is sent.
 * RemoteCallSites.In collects the sends, and RemoteCallSites.Fault turns one send into a message,
 * or null when it fits. The nested Sender is not run: its method bodies are sample input that
 * proves the check both accepts and rejects. A last theory ties the names the referees hold to the
 * game's constants.
 */
using System.Numerics;
using System.Reflection;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;
using KickDuel.Net.Referees;

namespace KickDuel.Game.Tests.Architecture;

/// <summary>A remote call the other device cannot run is found here, not when a match runs.</summary>
public sealed class RemoteCallNameTests
{
    /// <summary>
    /// A new class of call names has to be listed here, or the names it adds fail the comparison
    /// below as sent but unknown. Its public static fields must be string constants, because
    /// GetRawConstantValue throws on other fields.
    /// </summary>
    private static readonly Type[] s_callClasses = [typeof(FrameworkCalls), typeof(FighterCalls), typeof(PenaltyCalls), typeof(SumoCalls), typeof(ShootingCalls)];

    [Fact]
    public void Every_call_the_game_sends_has_a_handler_that_takes_its_arguments()
    {
        var sites = RemoteCallSites.In(typeof(FrameworkCalls).Assembly.GetTypes());
        // Fault gives null for a send that fits, and OfType drops the nulls, so only messages
        // remain.
        var faults = sites.Select(RemoteCallSites.Fault).OfType<string>().ToList();
        Assert.True(faults.Count == 0, "Remote calls no handler takes:\n" + string.Join("\n", faults));

        // Each name sent is one of the call classes' names, and each of those names is sent.
        var names = s_callClasses
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal);
        // Name cannot be null here, since a send without a constant name has already failed the
        // assertion above. The comparison works both ways: a constant that is not sent fails just
        // like a sent name without a constant.
        Assert.Equal(names.Order(StringComparer.Ordinal), sites.Select(s => s.Name!).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_check_finds_a_misspelt_name_wrong_arguments_and_a_name_that_is_not_a_constant()
    {
        // The nested types are needed because the iterator's body sits in a generated one; without
        // them the FitsLater key would be missing. Where is the dictionary key, so a sample method
        // may hold only one send.
        var faults = RemoteCallSites.In([typeof(Sender), .. typeof(Sender).GetNestedTypes(BindingFlags.NonPublic)]).ToDictionary(s => s.Where, RemoteCallSites.Fault);

        Assert.Null(faults["Sender.Fits"]);
        Assert.Null(faults["Sender.FitsSealed"]);
        Assert.Null(faults["Sender.FitsLater"]);
        Assert.Contains("no [RemoteCall] handler of that name", faults["Sender.Misspelt"]);
        Assert.Contains("takes these arguments", faults["Sender.WrongType"]);
        Assert.Contains("takes these arguments", faults["Sender.TooFew"]);
        Assert.Contains("takes these arguments", faults["Sender.SealedWrongType"]);
        Assert.Contains("cannot travel", faults["Sender.Untravelled"]);
        Assert.Contains("not a constant", faults["Sender.NotConstant"]);
        Assert.Contains("no [RemoteCall] handler", faults["Sender.NoAttribute"]);
    }

    /// <summary>The room's referees read these calls by name; their copies must stay the game's wire names.</summary>
    [Theory]
    [InlineData(PenaltyReferee.KickCall, PenaltyCalls.KickPick)]
    [InlineData(PenaltyReferee.KeepCall, PenaltyCalls.KeeperPick)]
    [InlineData(SumoReferee.FullMeterCall, SumoCalls.Ask)]
    public void The_referees_read_the_names_the_game_sends(string referee, string game) => Assert.Equal(game, referee);

    private sealed class Sender : Behaviour
    {
        private int _round;
        private float _speed;

        public void Fits(NetView view, string who) => view.CallRemote(nameof(Hit), CallTarget.Others, who, _round, new Vector3(1, 2, 3));

        /// <summary>
        /// The key is an instance field, which takes two instructions to load, so the reader must
        /// step over both to reach the name.
        /// </summary>
        public void FitsSealed(NetView view) => view.CallSealed(nameof(Pick), _round, 2, _speed);

        /// <summary>
        /// The arguments would fit Hit, so only the name can cause the fault.
        /// </summary>
        public void Misspelt(NetView view) => view.CallRemote("Hti", CallTarget.Others, "a", 1, Vector3.Zero);

        public void WrongType(NetView view) => view.CallRemote(nameof(Hit), CallTarget.Others, "a", 1.5f, Vector3.Zero);

        public void TooFew(NetView view) => view.CallRemote(nameof(Hit), CallTarget.All, "a", 1);

        public void SealedWrongType(NetView view) => view.CallSealed(nameof(Pick), 0, "2", _speed);

        /// <summary>
        /// A long has no CallArgKind, so Fault stops at argument 1 before it looks for a handler.
        /// </summary>
        public void Untravelled(NetView view) => view.CallRemote(nameof(Hit), CallTarget.All, "a", 1L, Vector3.Zero);

        /// <summary>
        /// The name is loaded from a parameter, not as a string literal, so the site's Name is
        /// null.
        /// </summary>
        public void NotConstant(NetView view, string name) => view.CallRemote(name, CallTarget.All);

        public void NoAttribute(NetView view) => view.CallRemote(nameof(Unmarked), CallTarget.All);

        public System.Collections.IEnumerator FitsLater(NetView view)
        {
            // The yield makes this an iterator, which moves the send into a generated MoveNext;
            // the reader must still report it as Sender.FitsLater.
            yield return null;
            view.CallRemote(nameof(Hit), CallTarget.Others, "b", _round, Vector3.One);
        }

        /// <summary>
        /// CallInfo is not among the sent arguments: Fits passes three values to these four
        /// parameters and is accepted.
        /// </summary>
        [RemoteCall]
        public void Hit(string who, int round, Vector3 at, CallInfo info) => _round = round + who.Length + (int)at.X + info.SentTime;

        [RemoteCall]
        public void Pick(int spot, float speed) => _speed = spot + speed;

        public void Unmarked() => _round = 0;
    }
}
