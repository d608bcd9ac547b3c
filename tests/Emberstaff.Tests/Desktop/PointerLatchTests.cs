/*
 * Drives PointerLatch with button events between frames and a mouse reading at each frame.
 * OnButton records changes, and Next is called once per frame with the current reading and returns
 * the one button state and point the game should see. The tests pin three rules: kept changes come
 * out one per frame in order, the reading is used when none are left, and Clear drops what is
 * kept. One test feeds the result into a TestWorld to show that a real button gets clicked.
 */
using System.Numerics;
using Emberstaff.Content.Scene;
using Emberstaff.Desktop.Input;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Desktop;

public sealed class PointerLatchTests
{
    // each row: the events that arrive before a frame ("d x" press at x, "u x" release at x, "" none), the mouse
    // as the frame reads it, and what that frame must hand the game
    [Theory]
    [InlineData("a click inside one frame is a press, then a release", new[] { "d 10|u 12", "", "" }, new[] { "u 50", "u 50", "u 50" }, new[] { "d 10", "u 12", "u 50" })]
    [InlineData("a slow click follows its events and then the reading", new[] { "d 10", "", "u 11", "" }, new[] { "d 10", "d 30", "u 11", "u 40" }, new[] { "d 10", "d 30", "u 11", "u 40" })]
    [InlineData("two clicks in one frame are two presses, in order", new[] { "d 1|u 2|d 3|u 4", "", "", "" }, new[] { "u 9", "u 9", "u 9", "u 9" }, new[] { "d 1", "u 2", "d 3", "u 4" })]
    [InlineData("a release inside one frame of a held button lets go and presses again", new[] { "d 1", "u 2|d 3", "" }, new[] { "d 1", "d 5", "d 6" }, new[] { "d 1", "u 2", "d 3" })]
    [InlineData("a press the reading saw first is not pressed twice", new[] { "", "d 1", "u 2" }, new[] { "d 1", "d 1", "u 2" }, new[] { "d 1", "d 1", "u 2" })]
    [InlineData("with no events the reading stands", new[] { "", "", "" }, new[] { "u 1", "d 2", "u 3" }, new[] { "u 1", "d 2", "u 3" })]
    public void Each_frame_hands_on_one_change_in_order_at_its_point(string because, string[] events, string[] reads, string[] expected)
    {
        // One latch serves the whole row, because changes left over from one frame must surface in
        // a later one. In the fourth row, frame 1 gets "u 2|d 3" and returns u 2; frame 2 gets no
        // event and still returns d 3, not its reading d 6.
        var latch = new PointerLatch();
        var seen = new List<string>();
        for (var frame = 0; frame < reads.Length; frame++)
        {
            // Dropping empty entries makes "" mean no events; otherwise Parse would index into an
            // empty string.
            foreach (var e in events[frame].Split('|', StringSplitOptions.RemoveEmptyEntries))
            {
                var (down, x) = Parse(e);
                latch.OnButton(down, x, 0);
            }

            var (readDown, readX) = Parse(reads[frame]);
            var (d, gotX, _) = latch.Next(readDown, readX, 0);
            seen.Add((d ? "d " : "u ") + gotX.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.True(expected.SequenceEqual(seen), because + ": " + string.Join(", ", seen));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_the_button_under_its_press()
    {
        using var world = new TestWorld();
        var clicks = 0;
        var pressedFrames = 0;
        world.Load(ctx => Ui.Button(Ui.Canvas(ctx, "Canvas", 0), "Tab", Vector2.Zero, new Vector2(100, 100), "", Rgba.White, () => clicks++));
        var latch = new PointerLatch();
        var input = world.Context.Input;

        // pressed and released on the button while the game was busy; the mouse now rests far away, up
        latch.OnButton(true, 0, 0);
        latch.OnButton(false, 0, 0);
        // The three frames should see the press at (0, 0), the release at (0, 0), then the reading
        // at (400, 400), so the click lands where the button is.
        for (var frame = 0; frame < 3; frame++)
        {
            var (down, x, y) = latch.Next(false, 400, 400);
            input.SetPointer(down, new Vector2(x, y));
            world.Frames(1);
            pressedFrames += input.PressedThisFrame ? 1 : 0;
        }

        Assert.Equal(1, pressedFrames);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clearing_forgets_the_kept_changes()
    {
        var latch = new PointerLatch();
        latch.OnButton(true, 1, 1);
        latch.Clear();
        // The reading is up, so Down could only be true if the press had survived Clear.
        Assert.False(latch.Next(false, 5, 5).Down);
    }

    /// <summary>
    /// Index 2 skips the letter and the space: "d 10" gives (true, 10), and any first letter but d
    /// counts as a release.
    /// </summary>
    private static (bool Down, float X) Parse(string e) =>
        (e[0] == 'd', float.Parse(e.AsSpan(2), System.Globalization.CultureInfo.InvariantCulture));
}
