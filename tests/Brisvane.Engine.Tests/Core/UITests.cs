/*
 * Checks UI widgets on a headless host: the slider's value and fill, when a button clicks, and how
 * label text is split around sprite tags. Input is queued on host.Input and takes effect at the
 * next step, so the button test steps after each change before it looks at the result. The last
 * test needs no UI and reads back the JSON lines that a FileAnalyticsKit wrote.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

public class UITests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Values beyond a bound become that bound, and NaN becomes the minimum. NaN needs its own case
    /// because it compares false with both bounds, so a clamp made of plain comparisons would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -0.2f, 0f)]
    [InlineData(0f, 100f, 40f, 40f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    public void Slider_value_is_clamped_to_its_range(float min, float max, float set, float expected)
    {
        var s = host.World.CreateUIObject("s").AddComponent<Slider>();
        // The range is set before the value, so that 40 is judged against 0 to 100.
        s.MinValue = min;
        s.MaxValue = max;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Slider_fill_follows_the_value()
    {
        var w = host.World;
        var bar = w.CreateUIObject("bar");
        bar.RectTransform!.SetSize(400, 40);
        var fill = w.CreateUIObject("fill", bar.Transform).RectTransform!;
        var s = bar.AddComponent<Slider>();
        s.FillRect = fill;
        s.Value = 0.25f;
        // A quarter of the bar's width of 400 is 100. The fill is a child of the bar and gets its
        // width from the slider.
        Assert.Equal(100f, fill.Width, 3);
    }

    [Fact]
    public void Button_clicks_on_release_over_it_and_not_when_the_pointer_leaves()
    {
        var w = host.World;
        var canvas = w.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObj = w.CreateUIObject("Play", canvas.Transform);
        // Centred on the canvas, the button covers x 440 to 640 and y 910 to 1010, so (540, 960)
        // hits its middle and (10, 10) is well outside.
        buttonObj.RectTransform!.Layout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        var button = buttonObj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        host.Step();

        host.Input.Press(540, 960);
        host.Step();
        Assert.True(button.IsPressed);
        // The press alone only marks the button as pressed; the click waits for the release.
        Assert.Equal(0, clicks);
        host.Input.Release();
        host.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        host.Input.Press(540, 960);
        host.Step();
        // The pointer leaves while still down, so the release happens off the button and the count
        // must stay at 1.
        host.Input.MoveTo(10, 10);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("<sprite index=16>", "[16]")]
    [InlineData("Go <sprite index=3> now", "Go |[3]| now")]
    [InlineData("<sprite index=x>", "<sprite index=x>")]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    public void Sprite_tags_are_split_out_of_label_text(string text, string expected)
    {
        var runs = TextMarkup.Parse(text);
        // Runs are joined with a bar and sprites shown in brackets, so the expected text reveals
        // where the splits fall. "Go <sprite index=3> now" gives three runs with their spaces
        // kept, while a tag whose index is not a number stays ordinary text.
        Assert.Equal(expected, string.Join("|", runs.Select(r => r.IsSprite ? $"[{r.SpriteIndex}]" : r.Text)));
    }

    [Fact]
    public void File_analytics_kit_appends_one_json_object_per_report()
    {
        // The folder has a fresh name and does not exist yet, so the kit has to create it along
        // with the file.
        string path = Path.Combine(Path.GetTempPath(), $"analytics-{Guid.NewGuid():N}", "a.jsonl");
        var kit = new FileAnalyticsKit(path);
        kit.ReportLevelStart("0");
        kit.ReportLevelEnd(true, 12.5f, "0", new Dictionary<string, object>
        {
            ["stars"] = 3, ["time"] = 41.5, ["rival"] = "Zoë <\"fast\">", ["nan"] = float.NaN, ["laps"] = new[] { 1, 2 },
        });
        // A null level and no extra values must still produce a line, which makes the third.
        kit.ReportLevelEnd(false, 0f, null);
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        using var doc = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal("level_end", doc.RootElement.GetProperty("event").GetString());
        Assert.True(doc.RootElement.GetProperty("completed").GetBoolean());
        Assert.Equal("0", doc.RootElement.GetProperty("level").GetString());
        var extra = doc.RootElement.GetProperty("extra");
        // JSON has no NaN number, so the extra value comes back as the string "NaN". The array is
        // compared by its length only.
        Assert.Equal((3, 41.5, "Zoë <\"fast\">", "NaN", 2), (extra.GetProperty("stars").GetInt32(), extra.GetProperty("time").GetDouble(),
            extra.GetProperty("rival").GetString(), extra.GetProperty("nan").GetString(), extra.GetProperty("laps").GetArrayLength()));
        // Readable lines: the time's offset is "+00:00", not an escape.
        Assert.Contains("+00:00\"", lines[0]);
        Assert.DoesNotContain("\\u", string.Concat(lines));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}
