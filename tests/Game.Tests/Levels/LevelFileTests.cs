/*
 * Reads levels from disk, from memory and from a temporary folder, and pins down the
 * ContentFileException a bad one raises: its File, its Field path and its Expected text. Checks
 * come in steps and the tests follow them: LevelFileReader.Parse judges the text, its shape and
 * the rules, CheckTemplates compares names with a host's templates, LevelBuilder.Build looks at
 * what those templates make, and LevelScenes.Register handles a folder. The cases of BrokenLevels
 * start from LevelJson.Valid() and damage it, so that level has to be sound or a case would stop
 * at some other fault.
 */
using System.Text.Json.Nodes;
using Content;
using Content.Levels;

namespace Game.Tests;

/// <summary>Level files: the shipped ones read, and a bad one stops with the file, the field and what was expected.</summary>
public class LevelFileTests
{
    /// <summary>
    /// Parse gets its text from memory, so this name serves to show that the exception carries the
    /// file it was given.
    /// </summary>
    const string FileName = "levels/Broken.json";

    /// <summary>
    /// Directory.GetFiles promises no order, so the paths are sorted by ordinal comparison to list
    /// the cases alike on each machine.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels()
        => Directory.GetFiles(LevelScenes.LevelsDirectory, "*.json").OrderBy(p => p, StringComparer.Ordinal).Select(p => new object[] { Path.GetFileName(p) });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_file_reads_and_names_only_templates_of_its_units(string file)
    {
        using var host = EngineHost.CreateHeadless();
        LevelStandIns.Register(host);
        var level = LevelFileReader.Load(Path.Combine(LevelScenes.LevelsDirectory, file));
        // The level's name is expected to be its file name without the extension, the same link
        // the level list makes through SceneName.
        Assert.Equal(Path.GetFileNameWithoutExtension(file), level.Name);
        // Returns nothing to assert on: a name the host does not know makes it throw, and that
        // fails the test.
        LevelFileReader.CheckTemplates(level, host.Templates);
        Assert.Equal(StageKind.Arena, level.Stages[^1].Kind);
    }

    [Fact]
    public void Every_level_of_the_level_list_has_a_level_file()
    {
        var bundle = LevelListLoader.Load(GameBoot.LevelListPath);
        foreach (var level in bundle.Levels)
            Assert.True(File.Exists(Path.Combine(LevelScenes.LevelsDirectory, level.SceneName + ".json")), $"no level file for {level.SceneName}");
    }

    [Fact]
    public void The_small_level_of_the_tests_is_valid()
    {
        // If this fails, look here before the broken cases, which all begin with the same level.
        var level = LevelFileReader.Parse(LevelJson.Valid().ToJsonString(), FileName);
        Assert.Equal(new[] { StageKind.Road, StageKind.Arena }, level.Stages.Select(s => s.Kind));
    }

    /// <summary>
    /// Each case holds a label, an edit to a sound level, the exact path of the field to blame and
    /// a fragment of the expected text. Where an edit breaks more than one rule, the path also
    /// settles which fault is reported first.
    /// </summary>
    public static IEnumerable<object[]> BrokenLevels()
    {
        object[] Case(string why, Action<JsonObject> breakIt, string field, string expected) => new object[] { why, breakIt, field, expected };
        JsonObject Stage(JsonObject l, int i) => (JsonObject)l["stages"]![i]!;
        JsonObject Road(JsonObject l) => (JsonObject)Stage(l, 0)["road"]!;

        yield return Case("unknown stage kind", l => Stage(l, 1)["kind"] = "castle", "stages[1].kind", "\"road\", \"defence\" or \"arena\", not \"castle\"");
        yield return Case("a road with one control point", l => Road(l)["points"] = new JsonArray(LevelJson.Point(0, 0, -60)), "stages[0].road.points", "at least two points");
        yield return Case("a point that is not three numbers", l => ((JsonArray)Road(l)["points"]!)[1] = new JsonArray(1, 2), "stages[0].road.points[1]", "a point [x, y, z]");
        // The fragment includes the rejected number, so the message must show both the range and
        // what was found.
        yield return Case("a road width out of range", l => Road(l)["width"] = 100, "stages[0].road.width", "a number from 2 to 40, not 100");
        yield return Case("an arena radius out of range", l => ((JsonObject)Stage(l, 1)["arena"]!)["minRadius"] = -3, "stages[1].arena.minRadius", "a number from 1 to 100");
        yield return Case("a place along the road beyond its end", l => ((JsonObject)Stage(l, 0)["wakeUp"]!)["at"] = 1.5, "stages[0].wakeUp.at", "a number from 0 to 1");
        // The copy goes through text because a JSON node that already has a parent cannot be put
        // in a second place. Inserted at index 1 it pushes the arena to 2, so the blame falls on
        // the later of the two roads, stages[1].
        yield return Case("overlapping stages", l =>
        {
            // a second road back over the first one
            var again = JsonNode.Parse(Stage(l, 0).ToJsonString())!.AsObject();
            again["name"] = "Again";
            ((JsonArray)l["stages"]!).Insert(1, again);
        }, "stages[1]", "a floor apart from stages[0]");
        yield return Case("an arena over its own road", l => ((JsonObject)Stage(l, 1)["arena"]!)["maxRadius"] = 40, "stages[1].arena.center", "end at the arena's rim");
        yield return Case("a road stopping short of the arena", l => ((JsonArray)Road(l)["points"]!)[2] = LevelJson.Point(0, 0, -30), "stages[1].arena.center", "it ends 30 away");
        // The road runs from z -60 to -40, turns back to -60 just one unit to the side, then heads
        // for -16, so its floor would cover itself.
        yield return Case("a road folding over itself", l => Road(l)["points"] = new JsonArray(LevelJson.Point(0, 0, -60), LevelJson.Point(0, 0, -40), LevelJson.Point(1, 0, -60), LevelJson.Point(0, 0, -16)),
            "stages[0].road.points", "turns no tighter than half the road's width");
        // Field names are matched by case: "wakeup" is refused although "wakeUp" is a field of the
        // same stage.
        yield return Case("a misspelt field", l => Stage(l, 0)["wakeup"] = new JsonObject { ["at"] = 0.2 }, "stages[0].wakeup", "one of the fields");
        yield return Case("a stage without its wake-up zone", l => Stage(l, 1).Remove("wakeUp"), "stages[1].wakeUp", "the wake-up zone");
        // The checkpoint is what gets removed, but the blame goes to the gate that needs it.
        yield return Case("a finish gate with no checkpoint past it", l => Stage(l, 0).Remove("checkpoint"), "stages[0].finishGate", "a \"checkpoint\" past the finish gate");
        yield return Case("a checkpoint before the finish gate", l => ((JsonObject)Stage(l, 0)["checkpoint"]!)["at"] = 0.5, "stages[0].checkpoint.at", "past the finish gate");
        // The arena of the small level has no road, so anything placed by "at" has nothing to be
        // measured along. A gate is refused as a whole, the zones, pickups and tricks further down
        // at their "at".
        yield return Case("a gate on an arena without a road", l => Stage(l, 1)["startGate"] = new JsonObject { ["at"] = 0.5 }, "stages[1].startGate", "no gate on an arena");
        yield return Case("a zone placed along a road the arena lacks", l => Stage(l, 1)["wakeUp"] = new JsonObject { ["at"] = 0.5 }, "stages[1].wakeUp.at", "no road to place it on");
        yield return Case("no stages", l => l["stages"] = new JsonArray(), "stages", "at least one stage");
        yield return Case("no player", l => l.Remove("player"), "player", "the player's template");
        // Builds an entry with one named value and a place along the road, the shape that pickups
        // and parkour share.
        JsonObject One(string key, string value, double at) => new() { [key] = value, ["at"] = at };
        yield return Case("an unknown pickup", l => Stage(l, 0)["pickups"] = new JsonArray(One("template", "pickups/cake", 0.5)),
            "stages[0].pickups[0].template", "one of the pickups pickups/ammo, pickups/grenade, pickups/health, pickups/thunder, not \"pickups/cake\"");
        yield return Case("an unknown trick", l => Stage(l, 0)["parkour"] = new JsonArray(One("trick", "backflip", 0.3)),
            "stages[0].parkour[0].trick", "\"jump\", \"barrier\" or \"slide\", not \"backflip\"");
        yield return Case("a pickup with no place", l => Stage(l, 0)["pickups"] = new JsonArray(new JsonObject { ["template"] = "pickups/ammo" }),
            "stages[0].pickups[0]", "either \"at\" (a place along the road) or \"position\"");
        // The place along the road is fine and only the offset is wrong: 3.5 lies beyond the 2.5
        // allowed to either side, so the path ends in "offset".
        yield return Case("a pickup beside the road", l => Stage(l, 0)["pickups"] = new JsonArray(new JsonObject { ["template"] = "pickups/ammo", ["at"] = 0.5, ["offset"] = 3.5 }),
            "stages[0].pickups[0].offset", "an offset within the road, from -2.5 to 2.5");
        yield return Case("a pickup along a road the arena lacks", l => Stage(l, 1)["pickups"] = new JsonArray(One("template", "pickups/ammo", 0.5)),
            "stages[1].pickups[0].at", "no road to place it on");
        yield return Case("a parkour zone along a road the arena lacks", l => Stage(l, 1)["parkour"] = new JsonArray(One("trick", "jump", 0.5)),
            "stages[1].parkour[0].at", "no road to place it on");
        yield return Case("an unknown boss phase", l => Stage(l, 1)["boss"] = new JsonObject { ["phases"] = new JsonArray("laser", "dance") },
            "stages[1].boss.phases[1]", "\"laser\", \"artillery\" or \"zones\", not \"dance\"");
        yield return Case("a boss health scale out of range", l => Stage(l, 1)["boss"] = new JsonObject { ["healthScale"] = 50 },
            "stages[1].boss.healthScale", "a number from 0.1 to 10, not 50");
        // Tuning belongs to arenas; on a road the field counts as unknown, just like a misspelt
        // one.
        yield return Case("a boss tuning on a road", l => Stage(l, 0)["boss"] = new JsonObject { ["healthScale"] = 2 }, "stages[0].boss", "one of the fields");
        yield return Case("a unit without a place", l => ((JsonObject)Stage(l, 0)["units"]![0]!).Remove("position"), "stages[0].units[0].position", "a point [x, y, z]");
        // what cannot be finished
        JsonArray Units(JsonObject l, int i) => (JsonArray)Stage(l, i)["units"]!;
        // The gate and its checkpoint are removed along with the units. With the gate left in, the
        // fault would be the one two cases below, a gate that can never open.
        yield return Case("a road stage needing kills with nothing to kill", l => { Stage(l, 0).Remove("units"); Stage(l, 0).Remove("finishGate"); Stage(l, 0).Remove("checkpoint"); },
            "stages[0].units", "at least one unit to defeat in \"Road\"");
        yield return Case("an arena with nothing to kill", l => Units(l, 1).Clear(), "stages[1].units", "at least one unit to defeat in \"Arena\"");
        yield return Case("a finish gate that can never open", l => Stage(l, 0)["units"] = new JsonArray(), "stages[0].finishGate", "a gate that can open");
        // A height of 19 is far over the limit of 4; the next case goes below the floor, where -3
        // is refused as well.
        yield return Case("a monster high in the air", l => ((JsonObject)Units(l, 0)[0]!)["position"] = LevelJson.Point(0, 19, -40),
            "stages[0].units[0].position", "at most 4 above the floor, the limit");
        yield return Case("a monster under the road", l => ((JsonObject)Units(l, 0)[0]!)["position"] = LevelJson.Point(0, -3, -40),
            "stages[0].units[0].position", "is -3 from the floor");
        yield return Case("a turret off the road", l => ((JsonObject)Units(l, 0)[0]!)["position"] = LevelJson.Point(30, 0, -40),
            "stages[0].units[0].position", "at most 3 beside it (the limit)");
        yield return Case("a monster beside the arena", l => ((JsonObject)Units(l, 1)[0]!)["position"] = LevelJson.Point(0, 0, 25),
            "stages[1].units[0].position", "off the floor");
        // The zone's centre is 30 up with a radius of 5, so it reaches down only to 25, above the
        // floor the player walks on.
        yield return Case("a wake-up zone no one can walk into", l => Stage(l, 1)["wakeUp"] = new JsonObject { ["center"] = LevelJson.Point(0, 30, 0), ["radius"] = 5 },
            "stages[1].wakeUp.center", "a zone that reaches a floor of the level");
        yield return Case("a wake-up zone off to the side", l => Stage(l, 1)["wakeUp"] = new JsonObject { ["center"] = LevelJson.Point(60, 0, 0), ["size"] = new JsonArray(4, 4, 4) },
            "stages[1].wakeUp.center", "a zone that reaches a floor of the level");
        yield return Case("more units than a stage may hold", l =>
        {
            // The loop adds while the count is still at the limit, so it ends one over: with a
            // limit of 50 it would stop at 51. Each turn makes a new object, as a node cannot sit
            // in the array twice.
            var units = Units(l, 0);
            while (units.Count <= LevelRules.MaxUnitsPerStage) units.Add(new JsonObject { ["template"] = "monsters/grunt", ["position"] = LevelJson.Point(2, 0, -40) });
        }, "stages[0].units", $"at most {LevelRules.MaxUnitsPerStage} units in a stage (the limit), not {LevelRules.MaxUnitsPerStage + 1}");
        // The edit is empty because a JsonObject cannot hold the same key twice. The test itself
        // repeats the field in the text, and recognises this case by its label, so the two strings
        // must stay the same.
        yield return Case("a repeated field", l => { }, "player", "a field named once in its object");
    }

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_bad_level_file_stops_with_the_file_the_field_and_what_was_expected(string why, Action<JsonObject> breakIt, string field, string expected)
    {
        var json = LevelJson.Valid();
        breakIt(json);
        string text = json.ToJsonString();
        // Relies on ToJsonString writing no space after the colon. The text then begins the field
        // twice, first with "units/player" and then with its own value.
        if (why == "a repeated field") text = text.Replace("\"player\":", "\"player\":\"units/player\",\"player\":");
        var e = Assert.Throws<ContentFileException>(() => LevelFileReader.Parse(text, FileName));
        // File and field must match exactly, while the expected text needs only to contain the
        // fragment, which leaves its wording some freedom.
        Assert.True(e.File == FileName && e.Field == field && e.Expected.Contains(expected, StringComparison.Ordinal),
            $"{why}: got {e.Message}");
        // Fixes the layout of the whole message: file, field, then "expected", parted by colons.
        Assert.StartsWith($"{FileName}: {field}: expected ", e.Message);
    }

    [Fact]
    public void Every_fault_of_a_level_is_listed_by_the_rules_not_only_the_first()
    {
        // The first half breaks a unit in both stages and shows that Parse throws for the first
        // alone; the second half asks the rules directly and gets both.
        var json = LevelJson.Valid();
        ((JsonObject)((JsonArray)json["stages"]![0]!["units"]!)[0]!)["position"] = LevelJson.Point(0, 19, -40);
        ((JsonObject)((JsonArray)json["stages"]![1]!["units"]!)[0]!)["position"] = LevelJson.Point(60, 0, 0);
        var e = Assert.Throws<ContentFileException>(() => LevelFileReader.Parse(json.ToJsonString(), FileName));
        Assert.Equal("stages[0].units[0].position", e.Field);

        // the same level read without its rules, then every rule over it
        ((JsonObject)((JsonArray)json["stages"]![0]!["units"]!)[0]!)["position"] = LevelJson.Point(0, 0, -40);
        ((JsonObject)((JsonArray)json["stages"]![1]!["units"]!)[0]!)["position"] = LevelJson.Point(0, 0, 0);
        var level = LevelFileReader.Parse(json.ToJsonString(), FileName);
        // Parse would throw on a raised unit, so a sound level is read and then copied by hand
        // with its units lifted by 19. Each unit keeps its Field, since the rules take the path
        // they report from there.
        var moved = new LevelFile
        {
            Path = level.Path, Name = level.Name, PlayerTemplate = level.PlayerTemplate,
            Stages = level.Stages.Select(s => new StageFile
            {
                Index = s.Index, Name = s.Name, Kind = s.Kind, Road = s.Road, Arena = s.Arena, WakeUp = s.WakeUp, Checkpoint = s.Checkpoint,
                FinishGate = s.FinishGate, Units = s.Units.Select(u => new UnitPlace { Template = u.Template, Position = u.Position + new Vector3(0, 19, 0), Field = u.Field }).ToList(),
            }).ToList(),
        };
        // The layout is computed from the copy, so rules and layout speak of the same level.
        var faults = LevelRules.Faults(moved, LevelLayout.Compute(moved));
        Assert.Equal(new[] { "stages[0].units[0].position", "stages[1].units[0].position" }, faults.Select(f => f.Field));
    }

    [Fact]
    public void Text_that_is_not_JSON_stops_with_its_line()
    {
        var e = Assert.Throws<ContentFileException>(() => LevelFileReader.Parse("{\n  \"player\": \"p\",\n  \"stages\": [ oops ]\n}", FileName));
        Assert.Equal("(line 3)", e.Field);
    }

    [Fact]
    public void A_missing_template_stops_with_the_unit_that_names_it_and_the_registered_names()
    {
        using var host = EngineHost.CreateHeadless();
        LevelStandIns.Register(host);
        var json = LevelJson.Valid();
        json["stages"]![1]!["units"]![0]!["template"] = "monsters/dragon";
        // Parse lets the unknown name through because it has no host to ask; only CheckTemplates
        // can tell that it is not registered.
        var level = LevelFileReader.Parse(json.ToJsonString(), FileName);
        var e = Assert.Throws<ContentFileException>(() => LevelFileReader.CheckTemplates(level, host.Templates));
        Assert.Equal("stages[1].units[0].template", e.Field);
        Assert.Contains("not \"monsters/dragon\"", e.Expected);
        Assert.Contains("monsters/grunt", e.Expected);
    }

    [Fact]
    public void A_boss_tuning_on_a_stage_without_a_boss_stops_before_anything_is_built()
    {
        using var host = EngineHost.CreateHeadless();
        LevelStandIns.Register(host);
        var json = LevelJson.Valid();
        // A grunt in place of the boss still gives the arena something to defeat, so Parse accepts
        // the level and the tuning is left as the one thing wrong.
        json["stages"]![1]!["units"]![0]!["template"] = "monsters/grunt";
        json["stages"]![1]!["boss"] = new JsonObject { ["healthScale"] = 2 };
        var level = LevelFileReader.Parse(json.ToJsonString(), FileName);
        var e = Assert.Throws<ContentFileException>(() => LevelBuilder.Build(level, LevelLayout.Compute(level), host));
        Assert.Equal("stages[1].boss", e.Field);
        Assert.Contains("a boss among the stage's units", e.Expected);
        // An empty scene shows that the build stopped before adding any object, so a failed build
        // needs no clearing up.
        Assert.Equal(0, host.Scenes.ActiveScene.RootCount);
    }

    /// <summary>
    /// The first value chooses which template is replaced, a unit's or the player's. Both names are
    /// registered, so a check by name would pass them; the fault lies in what they build.
    /// </summary>
    [Theory]
    [InlineData("unit", "props/rock", "stages[0].units[0].template", "a template that builds a unit")]
    [InlineData("player", "monsters/grunt", "player", "a template that builds the player's unit")]
    public void A_template_of_the_wrong_kind_stops_the_build_before_anything_is_built(string what, string template, string field, string expected)
    {
        using var host = EngineHost.CreateHeadless();
        LevelStandIns.Register(host);
        // Makes a template whose result is a renderer and not a unit, which the first case then
        // names as a monster.
        host.Templates.Add(new Template<Engine.Rendering.MeshRenderer>("props/rock", () => new SceneObject("rock").AddComponent<Engine.Rendering.MeshRenderer>()));
        var json = LevelJson.Valid();
        if (what == "unit") json["stages"]![0]!["units"]![0]!["template"] = template;
        else json["player"] = template;
        var level = LevelFileReader.Parse(json.ToJsonString(), FileName);
        var e = Assert.Throws<ContentFileException>(() => LevelBuilder.Build(level, LevelLayout.Compute(level), host));
        Assert.Equal(field, e.Field);
        Assert.Contains(expected, e.Expected);
        Assert.Equal(0, host.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void Registering_a_folder_with_a_bad_file_stops_naming_that_file()
    {
        using var host = EngineHost.CreateHeadless();
        LevelStandIns.Register(host);
        // Register reads a folder, so this test needs real files; the finally block deletes them
        // even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("korvath-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "Good.json"), LevelJson.Valid().ToJsonString());
            var bad = LevelJson.Valid();
            bad["stages"]![0]!["kind"] = "castle";
            string badPath = Path.Combine(dir.FullName, "Bad.json");
            File.WriteAllText(badPath, bad.ToJsonString());
            var e = Assert.Throws<ContentFileException>(() => LevelScenes.Register(host, dir.FullName));
            // The full path is expected here, as Register passes on the file it found, unlike the
            // label the other tests give to Parse.
            Assert.Equal(badPath, e.File);
            Assert.False(host.Scenes.IsRegistered("Good")); // nothing half-registered

            // The same host and folder are used again once the bad file is gone, which also shows
            // that the failed attempt left nothing in the way of a second one.
            File.Delete(badPath);
            var levels = LevelScenes.Register(host, dir.FullName);
            Assert.Equal(new[] { "Good" }, levels.Select(l => l.Name));
            Assert.True(host.Scenes.IsRegistered("Good"));
        }
        finally { dir.Delete(true); }
    }
}
