
/*
 * Checks how the data and config folders are picked from an argument and environment variables.
 * The variables come in as a lookup function, so the tests never touch the real environment.
 * Choose and ChooseConfig are tested for the path they answer, Resolve and ResolveConfig for the
 * folders they create as well.
 */
namespace Tumblo.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// With no matching name FirstOrDefault gives an empty tuple, whose Value is null, just as an
    /// unset variable reads.
    /// </summary>
    static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// An empty value counts as unset. The argument and TUMBLO_DATA_DIR are used as they are, while
    /// the XDG and HOME paths get a subfolder added.
    /// </summary>
    [Theory]
    [InlineData("/arg", "/env", "/xdg", "/arg")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData("", "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/tumblo")]
    [InlineData(null, "", "/xdg", "/xdg/tumblo")]
    [InlineData(null, null, null, "/home/p/.local/share/tumblo")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/tumblo")] // XDG: relative paths are ignored
    public void The_data_folder_is_chosen_by_precedence(string? argument, string? env, string? xdg, string expected)
    {
        var environment = Env(("TUMBLO_DATA_DIR", env!), ("XDG_DATA_HOME", xdg!), ("HOME", "/home/p"));
        Assert.Equal(expected, DataFolder.Choose(argument, environment));
    }

    [Theory]
    [InlineData("/cfg", "/cfg/tumblo")]
    [InlineData(null, "/home/p/.config/tumblo")]
    [InlineData("", "/home/p/.config/tumblo")]
    [InlineData("cfg", "/home/p/.config/tumblo")]
    public void The_config_folder_is_xdg_config_home_or_dot_config(string? xdg, string expected) =>
        Assert.Equal(expected, DataFolder.ChooseConfig(Env(("XDG_CONFIG_HOME", xdg!), ("HOME", "/home/p"))));

    [Fact]
    public void Resolve_creates_the_folders_and_answers_absolute_paths()
    {
        using var temp = new TempFolder();
        var data = DataFolder.Resolve(null, Env(("XDG_DATA_HOME", temp.Path)));
        var config = DataFolder.ResolveConfig(Env(("XDG_CONFIG_HOME", Path.Combine(temp.Path, "c"))));
        Assert.Equal(Path.Combine(temp.Path, "tumblo"), data);
        Assert.Equal(Path.Combine(temp.Path, "c", "tumblo"), config);
        Assert.True(Directory.Exists(data));
        Assert.True(Directory.Exists(config));
        // The lookup knows no variables, so the argument must be enough, and the missing parent
        // "a" is created too.
        var fromArgument = DataFolder.Resolve(Path.Combine(temp.Path, "a", "b"), Env());
        Assert.True(Directory.Exists(fromArgument));
    }
}
