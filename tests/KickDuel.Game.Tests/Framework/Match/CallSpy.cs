using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Tests.Framework.Match;

/// <summary>Sits on the connection manager's object and records the handshake calls and the start stamps that reach it.</summary>
internal sealed class CallSpy : NetEventReceiver
{
    public List<bool> ClientReports { get; } = [];

    public int MasterConfirms { get; private set; }

    public List<int> StartStamps { get; } = [];

    public override void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object> changed)
    {
        if (changed.TryGetValue("#rt", out var rt) && rt is int stamp)
        {
            StartStamps.Add(stamp);
        }
    }

    [RemoteCall]
    private void OnClientReadyToStartRPC(bool ready) => ClientReports.Add(ready);

    [RemoteCall]
    private void OnMasterReadyToPlayRPC() => MasterConfirms++;
}
