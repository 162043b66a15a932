/*
 * Checks the life of the startup compilation profile: a run that is kept leaves a shared profile
 * behind, and a later run that is not kept leaves those bytes alone. A start prepares the paths
 * under the data folder, and stopping it decides whether its recording becomes the shared profile.
 * The tests send the data folder to a temporary one, so the user's own profile is not touched.
 */
namespace Slingclimb.Tests;

public sealed class StartupJitProfileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case begins with an empty data
    /// folder and Dispose removes it.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("slingclimb-jit-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Only the data folder's variable is replaced; other lookups reach the real environment. A
    /// null start becomes an exception, so a test can't go on without a profile.
    /// </summary>
    private StartupJitProfile Start() =>
        StartupJitProfile.Start("Slingclimb", name => name == "XDG_DATA_HOME" ? data : Environment.GetEnvironmentVariable(name))
        ?? throw new InvalidOperationException("no profile under a writable data folder");

    [Fact]
    public void A_run_that_showed_a_frame_leaves_the_next_start_its_profile_and_one_that_did_not_leaves_it_as_it_was()
    {
        // The runtime records nothing on a single core.
        if (Environment.ProcessorCount < 2) Assert.Skip("multi-core compilation needs two cores");
        var first = Start();
        first.Stop(keep: true);
        string profile = first.SharedPath;
        Assert.StartsWith(Path.Combine(data, "Slingclimb"), profile);
        Assert.True(new FileInfo(profile).Length > 0);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(profile));
        byte[] kept = File.ReadAllBytes(profile);

        var second = Start();
        second.Stop(keep: false);
        second.Stop(keep: true); // once stopped, nothing more happens
        Assert.Equal(kept, File.ReadAllBytes(profile));
        // Each run's own recording is gone: only the profile is left.
        Assert.Equal(new[] { profile }, Directory.GetFiles(Path.GetDirectoryName(profile)!));
    }
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("too large")]
    public async Task A_profile_that_is_no_file_is_never_read_and_is_cleared_away(string kind)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("special files as Linux makes them");
        // Where the profile goes (the runtime records once a process: no recording here).
        Func<string, string?> environment = name => name == "XDG_DATA_HOME" ? data : Environment.GetEnvironmentVariable(name);
        var (shared, own) = StartupJitProfile.Prepare("Slingclimb", environment)!.Value;
        ProgressTests.MakeSpecial(shared, kind);

        // Run on another thread with a time limit, because reading a fifo that has no writer
        // blocks: the test then fails after 20 seconds instead of hanging.
        var again = await Task.Run(() => StartupJitProfile.Prepare("Slingclimb", environment), TestContext.Current.CancellationToken)
            .WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
        Assert.Equal((shared, own), again);
        // LinkTarget is read from the link itself, so a link left behind is noticed whatever its
        // target is.
        Assert.False(File.Exists(shared) || new FileInfo(shared).LinkTarget is not null, "the odd profile is still there");
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(shared)!));
    }
}
