/*
 * Exercises SettingsManager, its key validation, the loaders that can override it and the camera
 * loader that waits for the publisher SDK. Small helpers build typed values, Asset arranges them
 * in three groups, and Host starts an engine with a manager that serves them. Queries go through
 * static members with keys made of group, dot and parameter. Answers are checked together with the
 * captured log, because a query that fails reports an error and returns the caller's default
 * instead of throwing.
 */
using System.Text.Json.Nodes;
using DorivIriver.Core.SettingSystem;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>The settings index, typed queries with their errors, loader overrides, and the remote camera variant.</summary>
public class SettingsTests
{
    static SettingParameter P(string name, SerializedValue value) => new() { Name = name, ParameterValue = value };
    /// <summary>
    /// A value carries a type tag beside the field that holds it. The helpers set both, since a
    /// query goes by the tag.
    /// </summary>
    static SerializedValue F(float v) => new() { ValueType = SerializedValueType.Float, FloatValue = v };
    static SerializedValue I(int v) => new() { ValueType = SerializedValueType.Int, IntValue = v };
    static SerializedValue B(bool v) => new() { ValueType = SerializedValueType.Bool, BoolValue = v };
    static SerializedValue S(string v) => new() { ValueType = SerializedValueType.String, StringValue = v };

    /// <summary>
    /// Built anew on each call: an answer from a loader is written back into the asset, which would
    /// otherwise carry over into another test.
    /// </summary>
    static GameSettings Asset() => new()
    {
        ParameterGroups =
        {
            new SettingParameterGroup
            {
                // Speed is listed twice with 4.5 first, and "Max Hp!" holds a space and an
                // exclamation mark that a key may not contain.
                Name = "Player",
                Parameters = { P("Speed", F(4.5f)), P("Speed", F(99f)), P("Max Hp!", I(120)), P("Lives", I(3)) },
            },
            new SettingParameterGroup
            {
                Name = "Ui",
                Parameters = { P("ShowHints", B(true)), P("Greeting", S("hello")), P("", I(1)) },
            },
            new SettingParameterGroup { Name = "", Parameters = { P("Hidden", I(1)) } },
        },
    };

    static EngineHost Host(GameSettings? asset = null)
    {
        var host = EngineHost.CreateHeadless();
        new SceneObject("settings").AddComponent<SettingsManager>();
        // Assigning the asset here indexes it at once, so the error about "Max Hp!" is already in
        // the log when this method returns. A test that counts errors clears the log first.
        SettingsManager.Settings = asset ?? Asset();
        return host;
    }

    /// <summary>
    /// Ignores the defaults it is given. A value must be present and boxed as exactly the type
    /// asked for, or the lookup or the cast throws, so HasKey has to be asked first.
    /// </summary>
    sealed class Loader : ISettingsLoader
    {
        public readonly Dictionary<string, object> Values = new();
        public void UpdateAll() { }
        public bool HasKey(string key) => Values.ContainsKey(key);
        public bool GetBool(string key, bool d) => (bool)Values[key];
        public int GetInt(string key, int d) => (int)Values[key];
        public float GetFloat(string key, float d) => (float)Values[key];
        public string GetString(string key, string d) => (string)Values[key];
    }

    [Fact]
    public void Typed_queries_answer_by_group_and_parameter_and_the_first_duplicate_wins()
    {
        using var host = Host();
        host.Log.ClearCaptured();
        Assert.Equal(4.5f, SettingsManager.GetFloat("Player.Speed", 0f));
        Assert.Equal(3, SettingsManager.GetInt("Player.Lives", 0));
        Assert.True(SettingsManager.GetBool("Ui.ShowHints", false));
        Assert.Equal("hello", SettingsManager.GetString("Ui.Greeting", ""));
        Assert.Empty(host.Log.Errors);
        // nameless groups and parameters are not indexed
        Assert.False(SettingsManager.HasKey(".Hidden"));
        Assert.False(SettingsManager.HasKey("Ui."));
    }

    [Fact]
    public void A_key_with_forbidden_characters_is_indexed_fixed_and_reported()
    {
        using var host = Host();
        // Only the repaired key is indexed; the spelling used in the asset finds nothing.
        Assert.True(SettingsManager.HasKey("Player.MaxHp"));
        Assert.False(SettingsManager.HasKey("Player.Max Hp!"));
        Assert.Equal(120, SettingsManager.GetInt("Player.MaxHp", 0));
        Assert.Contains(host.Log.Errors, e => e.Message == "Invalid key: [Player.Max Hp!]! Fixed to: [Player.MaxHp]");
    }

    /// <summary>
    /// No conversion is tried between types: Player.Lives holds the int 3, but asked for as a float
    /// it answers the default 7 and logs one error.
    /// </summary>
    [Theory]
    [InlineData("Player.Speed", "Int", "Setting with key: [Player.Speed] has type: [Float], not: [Int]!")]
    [InlineData("Player.Lives", "Float", "Setting with key: [Player.Lives] has type: [Int], not: [Float]!")]
    [InlineData("Ui.Greeting", "Bool", "Setting with key: [Ui.Greeting] has type: [String], not: [Bool]!")]
    [InlineData("Ui.ShowHints", "String", "Setting with key: [Ui.ShowHints] has type: [Bool], not: [String]!")]
    [InlineData("Player.Jump", "Int", "There is no setting with key: [Player.Jump]!")]
    [InlineData("Player.Jump", "String", "There is no setting with key: [Player.Jump]!")]
    public void A_wrong_type_or_missing_key_logs_an_error_and_answers_the_default(string key, string type, string error)
    {
        using var host = Host();
        host.Log.ClearCaptured();
        // The arms have no common type, so each result is boxed as what it is. An int 7 is not
        // widened to a float, and the comparison below checks the type as well as the value.
        object answer = type switch
        {
            "Int" => SettingsManager.GetInt(key, 7),
            "Float" => SettingsManager.GetFloat(key, 7f),
            "Bool" => SettingsManager.GetBool(key, true),
            _ => SettingsManager.GetString(key, "seven"),
        };
        object expected = type switch { "Int" => 7, "Float" => 7f, "Bool" => true, _ => "seven" };
        Assert.Equal(expected, answer);
        Assert.Equal(error, Assert.Single(host.Log.Errors).Message);
    }

    [Fact]
    public void A_loader_that_holds_the_key_overrides_the_answer_and_the_record_keeps_it()
    {
        // Kept in a variable so that the end of the test can look at the records themselves.
        var asset = Asset();
        using var host = Host(asset);
        var loader = new Loader();
        loader.Values["Player.Speed"] = 8f;
        loader.Values["Ui.Greeting"] = "hi";
        SettingsManager.SettingsLoader = loader;

        Assert.Equal(8f, SettingsManager.GetFloat("Player.Speed", 0f));
        Assert.Equal("hi", SettingsManager.GetString("Ui.Greeting", ""));
        // keys the loader lacks come from the asset
        Assert.Equal(3, SettingsManager.GetInt("Player.Lives", 0));

        SettingsManager.SettingsLoader = null;
        // The loader is gone, yet 8 is still the answer, because the earlier query stored it in
        // the first Speed record in place of 4.5. The duplicate after it is not indexed and keeps
        // its 99.
        Assert.Equal(8f, SettingsManager.GetFloat("Player.Speed", 0f));
        Assert.Equal(8f, asset.ParameterGroups[0].Parameters[0].ParameterValue.FloatValue);
        Assert.Equal(99f, asset.ParameterGroups[0].Parameters[1].ParameterValue.FloatValue);
    }

    [Fact]
    public void The_index_is_built_on_the_first_query_and_rebuilt_when_the_asset_is_replaced()
    {
        using var host = EngineHost.CreateHeadless();
        var manager = new SceneObject("settings").AddComponent<SettingsManager>();
        // Set through the field and not the static property, so the index does not exist until the
        // HasKey below asks for it.
        manager.settings = Asset();
        Assert.True(SettingsManager.HasKey("Player.Lives"));

        var other = new GameSettings { ParameterGroups = { new SettingParameterGroup { Name = "Audio", Parameters = { P("Volume", F(0.3f)) } } } };
        SettingsManager.Settings = other;
        Assert.False(SettingsManager.HasKey("Player.Lives"));
        Assert.Equal(0.3f, SettingsManager.GetFloat("Audio.Volume", 1f));
    }

    /// <summary>
    /// The verdict and the number of errors are separate results: "9lives" is valid and unchanged
    /// but logs one error, while a blank key is invalid and logs none.
    /// </summary>
    [Theory]
    [InlineData("Player.Speed", true, "Player.Speed", 0)]
    [InlineData("Max Hp!", false, "MaxHp", 2)]
    [InlineData("9lives", true, "9lives", 1)]
    [InlineData("  ", false, "", 0)]
    [InlineData("a-b_c.d", true, "a-b_c.d", 0)]
    public void ValidateKey_drops_forbidden_characters(string key, bool valid, string fixedKey, int errors)
    {
        using var host = EngineHost.CreateHeadless();
        Assert.Equal(valid, SettingsHelper.ValidateKey(key, out string result, logError: true));
        Assert.Equal(fixedKey, result);
        Assert.Equal(errors, host.Log.Errors.Count());
        // The parameter is passed first and the group second, the reverse of their order in the
        // key.
        Assert.Equal("Player.Speed", SettingsHelper.CreateKey("Speed", "Player"));
    }

    [Fact]
    public void The_remote_loader_reads_the_publisher_configuration()
    {
        using var host = EngineHost.CreateHeadless();
        // Greeting is a number here, so asking for it as a string warns and answers the default
        // "x".
        var sdk = new FakePublisherSdk { Config = new JsonObject { ["Player.Speed"] = 6.5, ["Player.Lives"] = 5, ["Ui.Greeting"] = 3 } };
        PublisherServices.Sdk = sdk;
        var remote = new RemoteSettingsLoader();
        Assert.True(remote.HasKey("Player.Speed"));
        Assert.False(remote.HasKey("Player.Jump"));
        Assert.Equal(6.5f, remote.GetFloat("Player.Speed", 0f));
        Assert.Equal(5, remote.GetInt("Player.Lives", 0));
        Assert.Equal("x", remote.GetString("Ui.Greeting", "x"));
        Assert.Contains(host.Log.Warnings, w => w.Message.Contains("'Ui.Greeting' is not a String"));

        sdk.Config["Player.Lives"] = 9;
        // The loader keeps what it read before, so the change to 9 shows only after UpdateAll.
        Assert.Equal(5, remote.GetInt("Player.Lives", 0));
        remote.UpdateAll();
        Assert.Equal(9, remote.GetInt("Player.Lives", 0));
    }

    /// <summary>
    /// With two variants the valid indexes are 0 and 1, so 5 is brought down to 1 and -1 up to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(-1, 0)]
    public void The_camera_variant_is_applied_once_the_sdk_is_ready_and_clamped_into_the_list(int variant, int expected)
    {
        using var host = EngineHost.CreateHeadless();
        var sdk = new FakePublisherSdk { IsInitialized = false, Config = new JsonObject { ["playerCameraVariant"] = variant } };
        PublisherServices.Sdk = sdk;
        var camera = new SceneObject("camera").AddComponent<PlayerCameraController>();
        var variants = new List<PlayerCameraSettings> { new() { Name = "near" }, new() { Name = "far" } };
        var loader = new SceneObject("loader").AddComponent<CameraNexoLoader>();
        loader.CameraController = camera;
        loader.CameraVariants = variants;

        // While the SDK is not ready the loader keeps waiting and leaves the camera without a
        // preset.
        host.RunFrames(3);
        Assert.False(loader.IsLoaded);
        Assert.Null(camera.CameraSettings);

        sdk.IsInitialized = true;
        host.Frame();
        Assert.True(loader.IsLoaded);
        Assert.Same(variants[expected], camera.CameraSettings);

        // at most once: a later change of the configuration or the camera's preset stays
        sdk.Config["playerCameraVariant"] = 1 - expected;
        // The configuration now names the other variant and the preset is empty, so a second
        // application of either variant would show up as a non-null preset.
        camera.CameraSettings = null;
        host.RunFrames(3);
        Assert.Null(camera.CameraSettings);
        // The configuration was read a single time over all these frames, not once in each.
        Assert.Equal(1, sdk.ConfigReads);
    }
}
