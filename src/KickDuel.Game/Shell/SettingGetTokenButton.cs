using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Shell;

/// <summary>A settings-screen button that only notes its press.</summary>
public sealed class SettingGetTokenButton : ButtonHandle
{
    public override void OnClick() => Log.Info(nameof(SettingGetTokenButton), "SettingGetTokenButton OnClick");
}
