using System.Data.Common;

namespace KickDuel.PlatformServer.Data;

/// <summary>Parameters for any provider's command; a null value is sent as SQL NULL.</summary>
internal static class DbCommandExtensions
{
    public static void Bind(this DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }
}
