/*
 * Checks how a device id is derived: from the first usable machine id file together with the
 * game's name, or from a random value kept in the data folder when there is none. The result is 64
 * lowercase hex digits, and the raw source must not show in it.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

public sealed class DeviceIdTests
{
    private const string MachineId = "0123456789abcdef0123456789abcdef";

    private static readonly GameIdentity Game = new("kickduel");

    [Fact]
    public void The_id_is_a_stable_app_specific_hash_and_never_the_raw_machine_id()
    {
        using var temp = new TempDir();
        File.WriteAllText(temp["machine-id"], MachineId + "\n");
        File.WriteAllText(temp["other-id"], "fedcba9876543210fedcba9876543210\n");

        // The paths are tried in order, and one that does not exist is skipped.
        var id = new DeviceId(new DataFolder(temp["data"]), Game, [temp["missing"], temp["machine-id"]]).Value;

        Assert.NotNull(id);
        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain(MachineId, id);
        // Leaving out the missing path gives the same id, so the id depends on the file's content
        // and not on the list.
        Assert.Equal(id, new DeviceId(new DataFolder(temp["data"]), Game, [temp["machine-id"]]).Value);
        Assert.NotEqual(id, new DeviceId(new DataFolder(temp["data"]), Game, [temp["other-id"]]).Value);
        // With a machine id at hand nothing is stored, so the data folder is not even created.
        Assert.False(Directory.Exists(temp["data"]));
    }

    [Fact]
    public void The_label_is_the_game_s_name_and_kickduel_keeps_the_id_its_players_already_have()
    {
        using var temp = new TempDir();
        File.WriteAllText(temp["machine-id"], MachineId + "\n");
        string? Id(string name) => new DeviceId(new DataFolder(temp["data"]), new GameIdentity(name), [temp["machine-id"]]).Value;

        // Fixes the exact result. A change to what is hashed, or how, fails here, because it would
        // give existing players a new id.
        Assert.Equal("53f66556314831a90840bd4d7766acc28b7f0535dfd230b8e8737fed3726fc5e", Id("kickduel"));
        Assert.NotEqual(Id("kickduel"), Id("otherduel"));
    }

    [Fact]
    public void Without_a_machine_id_a_random_one_is_kept_in_the_data_folder()
    {
        using var temp = new TempDir();
        // A file with only a line break counts as having no machine id, so the fallback is used.
        File.WriteAllText(temp["empty-id"], "\n");

        var id = new DeviceId(new DataFolder(temp["data"]), Game, [temp["empty-id"], temp["missing"]]).Value;

        Assert.Matches("^[0-9a-f]{64}$", id);
        // The same folder gives the stored value again, while a different folder below gets a new
        // random one.
        Assert.Equal(id, new DeviceId(new DataFolder(temp["data"]), Game, [temp["missing"]]).Value);
        Assert.NotEqual(id, new DeviceId(new DataFolder(temp["elsewhere"]), Game, [temp["missing"]]).Value);
        var kept = File.ReadAllText(temp["data/" + DeviceId.FallbackFileName]);
        // The id must not contain the stored text, so the fallback is hashed too rather than used
        // as it is.
        Assert.DoesNotContain(kept, id);
    }
}
