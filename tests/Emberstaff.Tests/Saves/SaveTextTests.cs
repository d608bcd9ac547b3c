/*
 * Checks the limits SaveText.Decode puts on a text before giving its bytes back: how far it may
 * unpack and which version wrote it. Encode makes the input, and a refusal must name its problem
 * and yield an empty file.
 */
using Emberstaff.Saves;

namespace Emberstaff.Tests.Saves;

public sealed class SaveTextTests
{
    [Fact]
    public void A_text_that_would_unpack_past_any_save_is_refused_before_it_is_all_unpacked()
    {
        // a few kilobytes of text that inflate to more than the limit
        var text = SaveText.Encode(new byte[SaveText.MaxFileBytes + 1], "1.3");
        Assert.True(text.Length < 200_000, "zeros pack small");

        var check = SaveText.Decode(text, "1.3", out var file);
        Assert.Equal(SaveProblem.Damaged, check.Problem);
        Assert.Contains("unpacks to more than any save file holds", check.Message, StringComparison.Ordinal);
        Assert.Empty(file);
    }

    /// <summary>
    /// Versions compare part by part as numbers, so 1.10 is newer than 1.9, and 1.3.0 does not
    /// count as newer than 1.3. A version that cannot be parsed is refused as newer.
    /// </summary>
    [Theory]
    [InlineData("1.3", "1.3", true)]
    [InlineData("1.2", "1.3", true)]
    [InlineData("1.3.0", "1.3", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("2", "1.9", false)]
    [InlineData("garbage", "1.3", false)]
    public void Only_a_text_from_this_version_or_an_older_one_is_read(string written, string running, bool read)
    {
        var check = SaveText.Decode(SaveText.Encode([1, 2, 3], written), running, out var file);
        Assert.Equal(read ? SaveProblem.None : SaveProblem.NewerVersion, check.Problem);
        Assert.Equal(read ? [1, 2, 3] : [], file);
    }
}
