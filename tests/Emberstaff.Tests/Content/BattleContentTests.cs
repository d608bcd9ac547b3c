/*
 * Guards the rules that the battle content files must keep. Most tests take the shipped JSON,
 * spoil one thing in it and expect a ContentException whose message points at the fault; others
 * build a ContentData by hand, borrowing the shipped parts they don't change. Parsing and
 * validating are separate steps, so a fault is expected from one or the other. Two tests go
 * further and load the main scene in a headless session, and the last one exercises a
 * TemplateRegistry on its own.
 */
using System.Text.Json.Nodes;
using Emberstaff.Battle;
using Emberstaff.Content;
using Emberstaff.Content.Templates;
using Emberstaff.Hosting;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Tests.Content;

public sealed class BattleContentTests
{
    /// <summary>
    /// Reads a content file out of the assembly that holds ContentData. A wrong file name gives a
    /// null stream, so the StreamReader constructor throws and the test fails there.
    /// </summary>
    private static string Embedded(string file)
    {
        using var stream = typeof(ContentData).Assembly.GetManifestResourceStream("Emberstaff.Content.Data." + file)!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Comments and trailing commas are allowed because JsonNode.Parse rejects both by default.
    /// Each call builds a new tree, so a test may edit its copy freely.
    /// </summary>
    private static JsonNode Pools() => JsonNode.Parse(Embedded("pools.json"), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;

    /// <summary>
    /// Single throws when the name is absent or there twice, so a test cannot spoil an entry that
    /// isn't there and go on unaware.
    /// </summary>
    private static JsonObject PoolEntry(JsonNode pools, string name) =>
        pools["pools"]!.AsArray().Select(p => p!.AsObject()).Single(p => (string?)p["name"] == name);

    /// <summary>
    /// Turns the edited tree back into text and parses it as the game's own type. Parsing stands
    /// outside Assert.Throws: the edited list must still parse, and only Validate may refuse it.
    /// The enemy and boss names come from the shipped content, as the rules for a pool depend on
    /// what it holds.
    /// </summary>
    private static string ValidatePools(JsonNode pools)
    {
        var data = ContentData.Parse<PoolListData>("pools.json", pools.ToJsonString());
        return Assert.Throws<ContentException>(() => data.Validate("pools.json", ContentData.Default.Enemies.Names, ContentData.Default.Bosses.Names)).Message;
    }

    [Fact]
    public void The_shipped_content_has_every_pool_eight_monster_kinds_ten_bosses_five_maps_and_fifteen_staves()
    {
        var data = ContentData.Default;
        var names = data.Pools.Pools.Select(p => p.Name).ToHashSet();
        // Superset takes the required names first, so pools beyond these are allowed. The next two
        // lines ask for a pool named after each enemy and each boss.
        Assert.Superset(PoolNames.Fixed.ToHashSet(), names);
        Assert.Superset(data.Enemies.Names.ToHashSet(), names);
        Assert.Superset(data.Bosses.Names.ToHashSet(), names);
        Assert.True(data.Enemies.Monsters.Count >= 8);
        // saves keep the boss index, so the shipped kinds keep their places
        Assert.Equal(["HellHound", "fireScull", "Ghost_boss", "Skeleton", "DarkSkeleton", "EvelMagicion", "GothicKnight", "NightMare", "HellBeast", "demon"], data.Bosses.Names);
        Assert.True(data.Maps.Sprites.Count >= 5);
        Assert.Equal(15, data.Staves.Pictures.Count);
        // The pool name is passed as the message, so a failure tells which pool has no template.
        Assert.All(names, n => Assert.True(TemplateRegistry.Discover(data).Contains(n), n));
    }

    [Theory]
    [InlineData("missing", "the pool \"Coin\" is missing")]
    [InlineData("twice", "two pools are named \"Gem\"")]
    [InlineData("noReturn", "pool \"PopUpText\" needs \"returnAfter\"")]
    [InlineData("returningMonster", "pool \"Slime\" must not have \"returnAfter\"")]
    [InlineData("negative", "pool \"Fade\" has a negative \"count\"")]
    public void A_pool_list_that_would_lose_or_strand_copies_is_refused_with_the_pool_named(string fault, string message)
    {
        // Each case spoils one entry of an otherwise shipped list, so the expected message can
        // only come from that edit.
        var pools = Pools();
        var list = pools["pools"]!.AsArray();
        switch (fault)
        {
            case "missing":
                list.Remove(PoolEntry(pools, "Coin"));
                break;
            case "twice":
                list.Add(new JsonObject { ["name"] = "Gem", ["count"] = 1 });
                break;
            case "noReturn":
                PoolEntry(pools, "PopUpText").Remove("returnAfter");
                break;
            case "returningMonster":
                // Slime is a monster, and the rule for it is the reverse of the one for PopUpText
                // above: there a missing "returnAfter" is the fault, here its presence is.
                PoolEntry(pools, "Slime")["returnAfter"] = 2;
                break;
            default:
                PoolEntry(pools, "Fade")["count"] = -1;
                break;
        }

        Assert.Contains(message, ValidatePools(pools), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\"behaviour\": \"HellHound\"", "\"behaviour\": \"Hound\"", "names the behaviour \"Hound\", which does not exist")]
    [InlineData("\"actionPeriod\": 10,", "", "\"GothicKnight\" needs an \"actionPeriod\" above 0 seconds")]
    [InlineData("\"behaviour\": \"FireScull\",", "\"behaviour\": \"FireScull\", \"actionPeriod\": 3,", "\"fireScull\" must not have an \"actionPeriod\" (3)")]
    [InlineData("\"name\": \"demon\"", "\"name\": \"HellBeast\"", "two bosses are named \"HellBeast\"")]
    public void A_boss_roster_with_an_unknown_behaviour_a_wrong_period_or_a_name_twice_is_refused(string from, string to, string message)
    {
        // Replace leaves the text alone when the fragment isn't found. The roster would then stay
        // as shipped, and Assert.Throws would fail if it is valid, so rewording bosses.json shows
        // up here.
        var bosses = ContentData.Parse<BossListData>("bosses.json", Embedded("bosses.json").Replace(from, to, StringComparison.Ordinal));
        Assert.Contains(message, Assert.Throws<ContentException>(() => bosses.Validate("bosses.json")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_staff_picture_and_a_broken_monster_list_are_refused()
    {
        // Renaming the key keeps the number of pictures the same, so the check has to look for the
        // numbers themselves and not just count to 15.
        var staves = ContentData.Parse<StaffAtlasData>("staves.json", Embedded("staves.json").Replace("\"7\":", "\"seven\":", StringComparison.Ordinal));
        Assert.Contains("\"7\" is missing", Assert.Throws<ContentException>(() => staves.Validate("staves.json", 15)).Message, StringComparison.Ordinal);

        // The array and the outer object are never closed, so this one fails in Parse, before
        // there is anything to validate.
        Assert.Throws<ContentException>(() => ContentData.Parse<EnemyListData>("enemies.json", "{ \"monsters\": [ { \"name\": \"Slime\" } "));
    }

    [Fact]
    public void A_pool_without_a_template_stops_the_scene_build_with_a_content_error()
    {
        var shipped = ContentData.Default;
        // The extra pool is well formed in itself; what it lacks is a template registered under
        // its name, which comes to light when the scene is built.
        var pools = new PoolListData { Pools = [.. shipped.Pools.Pools, new PoolEntryData { Name = "Nothing", Count = 1 }] };
        var data = new ContentData { Maxima = shipped.Maxima, Maps = shipped.Maps, Pools = pools, Enemies = shipped.Enemies, Bosses = shipped.Bosses, Staves = shipped.Staves, Artifacts = shipped.Artifacts };
        using var dir = new TempDir();
        // Declared after the folder, so it is disposed before the folder is: using declarations
        // end in reverse order.
        using var session = GameSession.Create(dir.Path, new LaunchSettings(), 1, HeadlessGame.DefaultServices, writeLogFile: false);
        var error = Assert.Throws<ContentException>(() => session.LoadMainScene(data));
        Assert.Contains("pools.json: the pool \"Nothing\" has no template", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_designers_boss_select_keeps_every_boss_of_a_longer_roster_on_the_screen()
    {
        var shipped = ContentData.Default;
        // The copies need new names because a roster with a name twice is refused. Ten shipped
        // bosses and four copies make 14, found below as Boss0 to Boss13.
        var copies = shipped.Bosses.Bosses.Take(4).Select(b => new BossKindData
        {
            Name = b.Name + "Again", Behaviour = b.Behaviour, ActionPeriod = b.ActionPeriod, Sprite = b.Sprite, Scale = b.Scale, Box = b.Box, HitColor = b.HitColor,
        });
        var bosses = new BossListData { Bosses = [.. shipped.Bosses.Bosses, .. copies] };
        var data = new ContentData { Maxima = shipped.Maxima, Maps = shipped.Maps, Pools = shipped.Pools, Enemies = shipped.Enemies, Bosses = bosses, Staves = shipped.Staves, Artifacts = shipped.Artifacts };
        using var dir = new TempDir();
        using var session = GameSession.Create(dir.Path, new LaunchSettings { DesignerMode = true }, 1, HeadlessGame.DefaultServices, writeLogFile: false);
        session.LoadMainScene(data);
        using var scope = session.Context.Enter();
        // A button that is missing ends in a null reference here, so a roster cut short on the
        // screen fails too.
        var edges = Enumerable.Range(0, 14).Select(i => session.Context.Scene.Find("MainCanvas/Hud/BossSelect/Boss" + i)!.GetComponent<UIRect>()!)
            .Select(r => (Left: r.CanvasCenter.X - (r.CanvasSize.X / 2f), Right: r.CanvasCenter.X + (r.CanvasSize.X / 2f)))
            .ToList();
        // Positions count from the middle of a canvas 1080 units wide, so -540 and 540 are its
        // sides. A button 80 wide centred at -500 spans -540 to -460 and just fits.
        Assert.All(edges, e => Assert.InRange(e.Left, -540f, 540f));
        Assert.All(edges, e => Assert.InRange(e.Right, -540f, 540f));
        // Zipping the list with itself shifted by one pairs each button with its right-hand
        // neighbour, 13 pairs in all. Touching edges pass, and the buttons must run from left to
        // right in roster order.
        Assert.All(edges.Zip(edges.Skip(1)), pair => Assert.True(pair.First.Right <= pair.Second.Left, "two buttons overlap"));
    }

    [Fact]
    public void A_family_registers_a_name_once_and_another_may_override_it_once()
    {
        var registry = new TemplateRegistry();
        var first = new Template("A", ctx => ctx.CreateObject("A"));
        var second = new Template("A", ctx => ctx.CreateObject("B"));
        registry.Register("A", first);
        // A refused Register must also leave the first template in place, which the next line
        // checks by identity.
        Assert.Throws<ContentException>(() => registry.Register("A", second));
        Assert.Same(first, registry.Require("A", "pools.json"));
        registry.Override("A", second);
        Assert.Same(second, registry.Require("A", "pools.json"));
        // The override is used up by the first call, even though the template offered now is the
        // one registered at the start.
        Assert.Throws<ContentException>(() => registry.Override("A", first));
    }
}
