/*
 * Checks how UIManager passes the screen from one panel to the next. Build creates a canvas object
 * that carries the manager, with two panels below it, and fills the fields the tests use, so it
 * must run first. The panels write their visibility calls to a shared journal, which the tests
 * compare with what ShowPanel should have caused.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class UIManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Journal journal = new();

    public void Dispose() => host.Dispose();

    public class Panel : UIPanel
    {
        /// <summary>
        /// Null until Build assigns it; visibility calls made before that go unrecorded.
        /// </summary>
        public Journal? journal;

        public override void SetVisibility(bool isVisible)
        {
            journal?.Add($"{Name}:{(isVisible ? "show" : "hide")}");
            base.SetVisibility(isVisible);
        }
    }

    private UIManager manager = null!;
    private Panel a = null!, b = null!;

    private void Build()
    {
        host.Load("UI", w =>
        {
            var ui = w.CreateUIObject("Canvas");
            var canvas = ui.AddComponent<Canvas>();
            manager = ui.AddComponent<UIManager>();
            a = w.CreateUIObject("A", ui.Transform).AddComponent<Panel>();
            b = w.CreateUIObject("B", ui.Transform).AddComponent<Panel>();
            a.journal = b.journal = journal;
        });
    }

    /// <summary>
    /// The second request for A adds no entry, the old panel is hidden before the new one is shown,
    /// and null leaves no current panel.
    /// </summary>
    [Fact]
    public void Showing_hands_over_from_one_panel_to_the_next_and_none_hides_the_last()
    {
        Build();
        Assert.Same(manager.SceneObject.GetComponent<Canvas>(), manager.MainCanvas);

        manager.ShowPanel(a);
        manager.ShowPanel(a);
        manager.ShowPanel(b);
        manager.ShowPanel(null);

        Assert.Equal(new[] { "A:show", "A:hide", "B:show", "B:hide" }, journal);
        Assert.Null(manager.CurrentPanel);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Requests_are_dropped_while_the_manager_is_disabled_or_inactive(bool enabled, bool active)
    {
        Build();
        manager.ShowPanel(a);
        manager.Enabled = enabled;
        manager.SceneObject.SetActive(active);
        // Drops the entries made while setting up, so whatever is in the journal afterwards comes
        // from the refused request.
        journal.Clear();

        manager.ShowPanel(b);

        Assert.Empty(journal);
        Assert.Same(a, manager.CurrentPanel);
    }

    /// <summary>
    /// The manager still refers to A when B is requested, but hiding a destroyed panel would add
    /// "A:hide" to the journal.
    /// </summary>
    [Fact]
    public void A_destroyed_current_panel_is_not_hidden_and_is_replaced()
    {
        Build();
        manager.ShowPanel(a);
        host.World.Destroy(a.SceneObject);
        journal.Clear();

        manager.ShowPanel(b);

        Assert.Equal(new[] { "B:show" }, journal);
        Assert.Same(b, manager.CurrentPanel);
    }
}
