/*
 * Drives a privacy manager and an advertisement manager through small test subclasses and checks
 * who hears their events, in what order, and what gets logged. A test first calls Persistent,
 * which loads the scene and creates the manager, then subscribes, then raises events through
 * Announce, LoadAd, ShowAd or Fail. Listeners write to the shared journal, so the order of calls
 * is compared as one list, while refused subscriptions are looked up in the scene's log.
 */
using Brisvane.Advertisement;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Privacy;

namespace Brisvane.Modules.Tests;

public class PrivacyAndAdvertisementTests : IDisposable
{
    private const string LateStatus =
        "The OnPrivacyStatusInitialized event has already been called and won't be called again. You can initialize your stuff right away instead of subing to this event.";
    private const string LatePost =
        "The OnPostPrivacyStatusInitialized event has already been called and won't be called again. You can initialize your stuff right away instead of subing to this event.";

    private readonly GameScene scene = new();
    private readonly Journal journal = new();

    public void Dispose() => scene.Dispose();

    public class TestPrivacyManager : PrivacyManager
    {
        /// <summary>
        /// One call has to deliver both announcements: the first test checks the journal straight
        /// after it, with no frame stepped in between.
        /// </summary>
        public void Announce(ClientPrivacyStatus status) => OnPrivacyStatusInitialized(status);
    }

    public class TestAdvertisementManager : AdvertisementManager
    {
        public override void LoadAd() => OnAdLoaded();

        /// <summary>
        /// The three raisers run in the order in which the journal is later compared, and their
        /// listeners have finished before true is returned.
        /// </summary>
        public override bool ShowAd()
        {
            OnAdDisplayed();
            OnAdClicked();
            OnAdHidden();
            return true;
        }

        public void Fail()
        {
            OnAdLoadFailed();
            OnAdDisplayFailed();
        }
    }

    /// <summary>
    /// The manager is assigned inside the Load callback, so the returned value depends on Load
    /// having run that callback before it returns.
    /// </summary>
    private T Persistent<T>() where T : PersistentManager, new()
    {
        T manager = null!;
        scene.Load(s => manager = s.InstanceObject.CreateChild(typeof(T).Name).AddComponent<T>());
        return manager;
    }

    [Fact]
    public void The_status_reaches_early_listeners_then_the_post_announcement_follows_with_listeners_added_meanwhile()
    {
        var privacy = Persistent<TestPrivacyManager>();
        Assert.Same(privacy, GameInstance.GetPersistentManager<PrivacyManager>());
        var status = new ClientPrivacyStatus("FR", ConsentDialogState.Applies);
        ClientPrivacyStatus? received = null;

        // Subscribes to both events while the status is being announced. HasBeenInitialized is
        // already true, so the new status listener is refused with the late error; the post event
        // is still open and accepts its listener.
        privacy.OnPrivacyStatusInitializedEvent += s =>
        {
            received = s;
            journal.Add($"status init={privacy.HasBeenInitialized} post={privacy.HasBeenPostInitialized}");
            privacy.OnPostPrivacyStatusInitializedEvent += () => journal.Add("post (added while announcing)");
            privacy.OnPrivacyStatusInitializedEvent += _ => journal.Add("refused");
        };
        // Added before Announce, hence ahead of the listener added during it; the expected journal
        // relies on that order.
        privacy.OnPostPrivacyStatusInitializedEvent += () => journal.Add($"post post={privacy.HasBeenPostInitialized}");

        privacy.Announce(status);

        Assert.Same(status, received);
        Assert.Equal(("FR", ConsentDialogState.Applies), (received!.CountryCode, received.ConsentDialogState));
        Assert.Equal(new[] { "status init=True post=False", "post post=True", "post (added while announcing)" }, journal);
        Assert.True(scene.Logged(LogSeverity.Error, LateStatus));
    }

    [Fact]
    public void Late_subscriptions_are_refused_with_their_error_and_late_unsubscriptions_pass_silently()
    {
        var privacy = Persistent<TestPrivacyManager>();
        Action<ClientPrivacyStatus> early = _ => journal.Add("early");
        privacy.OnPrivacyStatusInitializedEvent += early;
        privacy.Announce(new ClientPrivacyStatus("", ConsentDialogState.Unknown));
        // Drops the "early" entry, so that anything found at the end could only come from a late
        // listener being run.
        journal.Clear();

        privacy.OnPrivacyStatusInitializedEvent += _ => journal.Add("late status");
        privacy.OnPostPrivacyStatusInitializedEvent += () => journal.Add("late post");
        privacy.OnPrivacyStatusInitializedEvent -= early;

        Assert.True(scene.Logged(LogSeverity.Error, LateStatus));
        Assert.True(scene.Logged(LogSeverity.Error, LatePost));
        // Two refused subscriptions give two errors; a third would mean that the late removal of
        // early was reported as well.
        Assert.Equal(2, scene.LogSink.Count(LogSeverity.Error));
        Assert.Empty(journal);
    }

    [Fact]
    public void Without_an_announcement_no_flag_is_ever_set()
    {
        var privacy = Persistent<TestPrivacyManager>();
        scene.Step(10);
        Assert.False(privacy.HasBeenInitialized || privacy.HasBeenPostInitialized);
    }

    [Fact]
    public void Ad_raisers_call_their_listeners_in_order_and_do_nothing_without_any()
    {
        var ads = Persistent<TestAdvertisementManager>();
        Assert.False(ads.IsAdReady);
        // Nobody has subscribed yet, so this call and Fail check that raising an event without
        // listeners does not throw.
        ads.LoadAd();
        ads.Fail();

        Action twice = () => journal.Add("loaded");
        ads.onAdLoaded += twice;
        // The same delegate is held twice and one removal takes off one copy: the first LoadAd
        // notes "loaded" twice and the second once, which makes the three entries expected below.
        ads.onAdLoaded += twice;
        ads.onAdLoadFailed += () => journal.Add("load failed");
        ads.onAdDisplayed += () => journal.Add("displayed");
        ads.onAdClicked += () => journal.Add("clicked");
        ads.onAdHidden += () => journal.Add("hidden");
        ads.onAdDisplayFailed += () => journal.Add("display failed");

        ads.LoadAd();
        ads.onAdLoaded -= twice;
        ads.LoadAd();
        Assert.True(ads.ShowAd());
        ads.Fail();

        Assert.Equal(new[] { "loaded", "loaded", "loaded", "displayed", "clicked", "hidden", "load failed", "display failed" }, journal);
    }
}
