/*
 * Checks that a startup profile survives only from a run stopped with keep: true. Two runs follow
 * each other on the same data folder, and the second must leave the first one's bytes untouched
 * and no recording of its own behind.
 */
namespace Slingclimb.Tests;

public sealed class StartupJitProfileTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, deleted with its contents in Dispose.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("slingclimb-jit-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Only XDG_DATA_HOME is answered with the test folder; other names pass through to the real
    /// environment. A null result becomes an exception so the tests need no null checks.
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
        byte[] kept = File.ReadAllBytes(profile);

        var second = Start();
        second.Stop(keep: false);
        second.Stop(keep: true); // once stopped, nothing more happens
        Assert.Equal(kept, File.ReadAllBytes(profile));
        // Each run's own recording is gone: only the profile is left.
        Assert.Equal(new[] { profile }, Directory.GetFiles(Path.GetDirectoryName(profile)!));
    }
}
