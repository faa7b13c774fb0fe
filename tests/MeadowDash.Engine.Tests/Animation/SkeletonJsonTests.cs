/*
 * Checks that the rig reader turns down a broken rig with a message pointing at the exact spot,
 * and that a good rig comes through whole. A theory feeds one broken document at a time to
 * SkeletonJson.Read and compares the message, built as file name, field path and problem. Separate
 * facts cover text that does not parse, where a line number takes the path's place, and reading
 * from disk, where the name comes from the path. The valid case relies on the shared RigFixture
 * rig, so its expected values must change together with that fixture.
 */
namespace MeadowDash.Engine.Tests.Animation;

public sealed class SkeletonJsonTests
{
    /// <summary>
    /// These three fragments make up a valid rig, cut at its top-level fields so a case can join
    /// them with commas and swap just one. They depend on one another: the slot sits on bone 'body'
    /// and shows attachment 'body', which the default skin supplies. The space after the opening
    /// quotes keeps the JSON's own quote from being read as part of the delimiter.
    /// </summary>
    private const string Bones = """ "bones": [ { "name": "root" }, { "name": "body", "parent": "root" } ] """;
    private const string Slots = """ "slots": [ { "name": "body", "bone": "body", "attachment": "body" } ] """;
    private const string Skins = """ "skins": { "default": { "body": { "body": { "sprite": "b" } } } } """;

    /// <summary>
    /// Each row holds the JSON, the field path and the problem text. Paths join object members with
    /// dots and count array elements from zero, so bones[1].parent is the parent of the second
    /// bone.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRigs => new()
    {
        {
            $$"""{ {{Bones}}, {{Slots}}, {{Skins}}, "animations": { "2-run": { "bones": { "leg": { "rotate": [ { "time": 0 } ] } } } } }""",
            "animations.2-run", "bone 'leg' not found"
        },
        {
            $$"""{ {{Bones}}, {{Slots}}, {{Skins}}, "animations": { "2-run": { "slots": { "mane": { "color": [ { "color": "#fff" } ] } } } } }""",
            "animations.2-run", "slot 'mane' not found"
        },
        {
            """{ "bones": [ { "name": "root" }, { "name": "leg", "parent": "hip" } ] }""",
            "bones[1].parent", "bone 'hip' not found"
        },
        {
            """{ "bones": [ { "name": "root" }, { "name": "leg", "parent": "hip" }, { "name": "hip", "parent": "root" } ] }""",
            "bones[1].parent", "bone 'hip' must be listed before its child 'leg'"
        },
        {
            """{ "bones": [ { "name": "root" }, { "name": "root" } ] }""",
            "bones[1].name", "a second bone named 'root'"
        },
        {
            """{ "bones": [ { "name": "root", "x": "1" } ] }""",
            "bones[0].x", "expected a number, found the string \"1\""
        },
        {
            """{ "bones": [ { "name": "root", "rotaton": 5 } ] }""",
            "bones[0]", "unknown field 'rotaton' (expected one of name, parent, x, y, rotation, scaleX, scaleY, length)"
        },
        {
            """{ "bones": [] }""",
            "bones", "a rig needs at least one bone"
        },
        {
            """{ "slots": [] }""",
            "bones", "missing"
        },
        {
            """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "tail" } ] }""",
            "slots[0].bone", "bone 'tail' not found"
        },
        {
            $$"""{ {{Bones}}, "slots": [ { "name": "body", "bone": "body", "attachment": "torso" } ], {{Skins}} }""",
            "slots[0].attachment", "no skin has an attachment 'torso' for slot 'body'"
        },
        {
            $$"""{ {{Bones}}, {{Slots}}, "skins": { "default": { "body": { "body": {} } }, "tavrin-1": { "mane": {} } } }""",
            "skins.tavrin-1", "slot 'mane' not found"
        },
        {
            $$"""{ {{Bones}}, {{Slots}}, "skins": { "default": { "body": { "body": { "color": "pink" } } } } }""",
            "skins.default.body.body.color", "'pink' is not a colour (\"#rgb\", \"#rrggbb\" or \"#rrggbbaa\")"
        },
        {
            $$"""{ {{Bones}}, {{Slots}}, {{Skins}}, "animations": { "a": { "bones": { "body": { "rotate": [ { "time": 0.5 }, { "time": 0.2 } ] } } } } }""",
            "animations.a.bones.body.rotate[1].time", "0.2 comes before the previous key's time (0.5)"
        },
        {
            $$"""{ {{Bones}}, {{Slots}}, {{Skins}}, "animations": { "a": { "bones": { "body": { "scale": [ { "time": -1 } ] } } } } }""",
            "animations.a.bones.body.scale[0].time", "must be 0 or more, found -1"
        },
        {
            $$"""{ {{Bones}}, {{Slots}}, {{Skins}}, "animations": { "a": { "bones": { "body": { "rotate": [ { "curve": "bouncy" } ] } } } } }""",
            "animations.a.bones.body.rotate[0].curve", "'bouncy' is not one of \"linear\", \"stepped\", \"smooth\""
        },
        {
            $$"""{ {{Bones}}, {{Slots}}, {{Skins}}, "animations": { "a": { "bones": { "body": { "rotate": [] } } } } }""",
            "animations.a.bones.body.rotate", "needs at least one key"
        },
        {
            $$"""{ {{Bones}}, {{Slots}}, {{Skins}}, "animations": { "a": { "duration": 0.5, "bones": { "body": { "rotate": [ { "time": 1 } ] } } } } }""",
            "animations.a.duration", "0.5 is shorter than the last key's time (1)"
        },
        {
            $$"""{ {{Bones}}, {{Slots}}, {{Skins}}, "animations": { "a": { "slots": { "body": { "attachment": [ { "time": 0, "name": "wing" } ] } } } } }""",
            "animations.a.slots.body.attachment[0].name", "no skin has an attachment 'wing' for slot 'body'"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenRigs))]
    public void Errors_name_the_file_and_the_field(string json, string field, string problem)
    {
        // The name given here only labels the error, since the JSON comes from the string.
        // Assert.Throws accepts this exact exception type and no derived one.
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "horse_body.json"));
        Assert.Equal($"horse_body.json: {field}: {problem}", e.Message);
        Assert.Equal("horse_body.json", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Broken_json_names_the_line()
    {
        // The bare word root stands on the third line of this text, so lines are counted from one.
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read("{\n  \"bones\": [\n    { \"name\": root }\n  ]\n}", "horse_body.json"));
        // Only the start is compared, which leaves the wording of the syntax error itself free to
        // change.
        Assert.StartsWith("horse_body.json: line 3: not valid JSON: ", e.Message);
        Assert.Equal("line 3", e.Field);
    }

    [Fact]
    public void A_file_is_named_by_its_file_name()
    {
        var dir = Directory.CreateTempSubdirectory("rigtest");
        try
        {
            var path = Path.Combine(dir.FullName, "horse_hair.json");
            File.WriteAllText(path, """{ "bones": [ { "name": "root", "scaleX": true } ] }""");
            var e = Assert.Throws<SkeletonDataException>(() => SkeletonData.FromFile(path));
            // Only the file name appears, without the temporary directory, so the message is the
            // same wherever the file lies.
            Assert.Equal("horse_hair.json: bones[0].scaleX: expected a number, found true", e.Message);

            // This file was never written. With no field to blame, "(file)" stands in the path's
            // place.
            var missing = Assert.Throws<SkeletonDataException>(() => SkeletonJson.ReadFile(Path.Combine(dir.FullName, "horn.json")));
            Assert.StartsWith("horn.json: (file): file not found", missing.Message);

            // The broken file is overwritten with a good rig, whose name is then the file name
            // without its extension.
            File.WriteAllText(path, RigFixture.Json);
            Assert.Equal("horse_hair", SkeletonData.FromFile(path).Name);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_valid_rig_reads_every_part()
    {
        var data = RigFixture.Load();
        Assert.Equal("rigtest", data.Name);
        Assert.Equal(["root", "leg"], data.Bones.Select(b => b.Name));
        // The parent must be the very object in the bone list, not an equal copy.
        Assert.Same(data.Bones[0], data.Bones[1].Parent);
        Assert.Equal(1f, data.Bones[1].X);
        Assert.Equal(2f, data.Bones[1].Length);
        Assert.Equal(["body", "eye"], data.Slots.Select(s => s.Name));
        Assert.Equal(3, data.DefaultSkin!.Count);
        // Attachments are looked up by slot index and name. Index 1 is the eye's place in Slots,
        // so reordering the fixture's slots breaks these lookups.
        var eye = data.DefaultSkin.GetAttachment(1, "eye")!;
        Assert.Equal("rigtest-eye", eye.SpriteName);
        Assert.Equal(0.5f, eye.X);
        Assert.Equal("rigtest-body-2", data.FindSkin("tavrin-2")!.GetAttachment(0, "body")!.SpriteName);
        Assert.Equal(1f, data.FindAnimation("walk")!.Duration);
        Assert.Equal(2f, data.FindAnimation("jump")!.Duration); // from its last key
        // Looking up an unknown animation gives null, whereas AnimationState.SetAnimation throws
        // for the same name.
        Assert.Null(data.FindAnimation("gallop"));
    }
}
