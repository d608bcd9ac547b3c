/*
 * Checks that each monster and boss sprite named by the default content, plus an "icon_" name per
 * boss, is in the art library by exact ordinal match, gathering the missing names so one failure
 * lists them together.
 */
using Emberstaff.Content;
using Emberstaff.Desktop.Art;

namespace Emberstaff.Tests.Desktop;

public sealed class ContentArtTests
{
    [Fact]
    public void Every_monster_and_boss_of_the_content_has_its_picture_and_every_boss_its_icon()
    {
        var drawn = ArtLibrary.Names.ToHashSet(StringComparer.Ordinal);
        var data = ContentData.Default;
        var missing = data.Enemies.Monsters.Select(m => m.Sprite)
            .Concat(data.Bosses.Bosses.SelectMany(b => new[] { b.Sprite, "icon_" + b.Name }))
            .Where(name => !drawn.Contains(name))
            .ToList();
        Assert.True(missing.Count == 0, "Named by the content but never drawn: " + string.Join(", ", missing));
    }
}
