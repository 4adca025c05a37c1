/*
 * Feeds level texts to LevelLoader.Parse and checks the level or the messages that come back. One
 * small good level serves as the base: With edits a copy of it for each bad case, and Errors
 * parses the result and returns its messages. A first test proves the base good, so a message in a
 * bad case stems from the edit. Further tests cover several faults at once, oversized text and
 * random damage.
 */
using System.Text.Json.Nodes;
using CsCheck;
using HarvestRace.Game.Level;

namespace HarvestRace.Game.Tests.Robustness;

public class LevelFileTests
{
    // A small level that passes; each bad case below breaks one thing in it.
    private const string Good = """
        {
          "name": "Test Farm",
          "maxGrassHay": 3,
          "groundSize": [60, 60],
          "player": { "color": "Blue", "position": [-10, -16], "heading": 0 },
          "rivals": [ { "color": "Red", "position": [10, -16], "respawnPoints": [[10, -16], [14, -14]] } ],
          "tubs": [ { "color": "Blue", "position": [-10, -25], "cow": true }, { "color": "Red", "position": [10, -25] } ],
          "columns": [ { "fields": [ { "color": "Blue", "position": [0, 10], "size": [12, 12] }, { "color": "Red", "position": [0, 24], "size": [12, 12] } ] } ],
          "obstacles": [ { "kind": "rock", "position": [0, -5], "size": [3, 2, 3], "fatal": true } ],
          "beginClip": [
            { "time": 0, "position": [0, 30, 30], "lookAt": [0, 0, 0] },
            { "time": 3, "position": [-10, 16, -30], "lookAt": [-10, 0, -16] }
          ],
          "levelComplete": { "vantage": [0, 9, -29], "focus": "cow" }
        }
        """;

    /// <summary>
    /// Parses a text and returns its messages, checking on the way a rule that holds for all
    /// callers: a null level comes with at least one message, and a real level with none.
    /// </summary>
    private static List<string> Errors(string json)
    {
        var errors = new List<string>();
        var level = LevelLoader.Parse("bad.json", json, errors);
        // Both "is" and ">" bind tighter than "==", so this compares two truth values: a null
        // level with 2 errors gives true == true and passes, while a null level with 0 errors
        // gives true == false and fails.
        Assert.True(level is null == errors.Count > 0, "a level comes back exactly when there is no error");
        return errors;
    }

    /// <summary>
    /// Parses the base text anew on each call, so a change made for one case never carries over
    /// into the next.
    /// </summary>
    private static string With(Action<JsonObject> change)
    {
        var root = JsonNode.Parse(Good)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    [Fact]
    public void The_fixture_itself_is_a_good_level()
    {
        var errors = new List<string>();
        var level = LevelLoader.Parse("good.json", Good, errors);
        Assert.Empty(errors);
        Assert.NotNull(level);
        Assert.Equal(VehicleColor.Blue, level.Player.Color);
        // The file gives a ground position as [x, z]; the loader puts z in the third component and
        // 0 in the height, so [-10, -16] becomes (-10, 0, -16).
        Assert.Equal(new System.Numerics.Vector3(-10, 0, -16), level.Player.Position);
        Assert.Equal(2, level.Rivals[0].RespawnPoints.Count);
        Assert.Equal(FocusKind.Cow, level.LevelComplete.Focus);
    }

    public static TheoryData<string, string> BadFiles()
    {
        // A short name that keeps each row of the table on one line.
        string W(Action<JsonObject> c) => With(c);
        // Each row pairs a level text with the start of a message it must produce. Most rows
        // change one value of the base: the respawn point (0.5, -5), for example, falls on the
        // fatal rock at (0, -5), whose width of 3 reaches from -1.5 to 1.5, and removing the
        // second field leaves 1 field for the 2 colours Blue and Red. The last rows skip W because
        // an edited JSON object cannot express them: a number too large for a float, a text cut in
        // half, an empty text, and a root that is null or an array.
        return new()
        {
            { W(r => r["player"]!["color"] = "Purple"), "bad.json: player.color: unknown colour 'Purple' (Blue, Green, Red, Yellow)" },
            { W(r => r["tubs"]![1]!["color"] = "2"), "bad.json: tubs[1].color: unknown colour '2'" },
            { W(r => r["tubs"]![0]!["color"] = "Green"), "bad.json: tubs: no tub of the player's colour Blue" },
            { W(r => r["tubs"]![0]!["cow"] = false), "bad.json: tubs[0].cow: a tub of the player's colour needs a cow" },
            { W(r => r["rivals"]![0]!.AsObject().Remove("respawnPoints")), "bad.json: rivals[0].respawnPoints: an AI harvester needs at least one respawn point" },
            { W(r => r["rivals"]![0]!["respawnPoints"] = new JsonArray()), "bad.json: rivals[0].respawnPoints: an AI harvester needs at least one respawn point" },
            { W(r => r["rivals"]![0]!["color"] = "Yellow"), "bad.json: rivals[0].color: no tub of colour Yellow" },
            { W(r => r["rivals"]![0]!["speed"] = 2.5), "bad.json: rivals[0].speed: must be from 3 to 12 units a second (got 2.5)" },
            { W(r => r["rivals"]![0]!["speed"] = 40), "bad.json: rivals[0].speed: must be from 3 to 12 units a second (got 40)" },
            { W(r => r["player"]!["position"] = new JsonArray("NaN", -16)), "bad.json: player.position: not a finite number at [0]" },
            { W(r => r["player"]!["heading"] = "Infinity"), "bad.json: player.heading: not a finite number" },
            { W(r => r["beginClip"]![1]!["time"] = "-Infinity"), "bad.json: beginClip[1].time: not a finite number" },
            { W(r => r["maxGrassHay"] = 0), "bad.json: maxGrassHay: the stack limit must be at least 1 (got 0)" },
            { W(r => r["maxGrassHay"] = -4), "bad.json: maxGrassHay: the stack limit must be at least 1 (got -4)" },
            { W(r => r.Remove("maxGrassHay")), "bad.json: maxGrassHay: missing" },
            { W(r => r["maxGrassHay"] = "three"), "bad.json: maxGrassHay: not a valid level file" },
            { W(r => r["maxGrassHey"] = 3), "bad.json: maxGrassHey: not a valid level file" },
            { W(r => r["player"]!["position"] = new JsonArray(1, 2, 3)), "bad.json: player.position: needs 2 numbers [x, z] (got 3)" },
            { W(r => r["player"]!["position"] = new JsonArray(-10, 40)), "bad.json: player.position: (-10, 40) lies outside the farm" },
            { W(r => r["rivals"]![0]!["respawnPoints"]![1] = new JsonArray(0.5, -5)), "bad.json: rivals[0].respawnPoints[1]: (0.5, -5) is on or next to the fatal obstacles[0]" },
            { W(r => r["obstacles"]![0]!["kind"] = "volcano"), "bad.json: obstacles[0].kind: unknown kind 'volcano'" },
            { W(r => r["obstacles"]![0]!["size"] = new JsonArray(3, 0, 3)), "bad.json: obstacles[0].size: every side must be above 0" },
            { W(r => r["columns"] = new JsonArray()), "bad.json: columns: a level needs at least one column of fields" },
            { W(r => r["columns"]![0]!["fields"]!.AsArray().RemoveAt(1)), "bad.json: columns: 1 field(s) for 2 racer colours: every racer needs a field of its own colour" },
            { W(r => r["columns"]![0]!["fields"]![0]!["size"] = new JsonArray(12, -1)), "bad.json: columns[0].fields[0].size: each side must be above 0" },
            { W(r => r["tubs"] = new JsonArray()), "bad.json: tubs: a level needs at least one tub" },
            { W(r => r["beginClip"]!.AsArray().RemoveAt(1)), "bad.json: beginClip: the begin clip needs at least two keys" },
            { W(r => r["beginClip"]![1]!["time"] = 0), "bad.json: beginClip[1].time: keys must come in rising time order" },
            { W(r => r["beginClip"]![1]!["lookAt"] = new JsonArray(-10, 16, -30)), "bad.json: beginClip[1].lookAt: the camera cannot look at its own position" },
            { W(r => r["levelComplete"]!["focus"] = "barn"), "bad.json: levelComplete.focus: unknown focus 'barn' (cow, playerTub)" },
            { W(r => r.Remove("levelComplete")), "bad.json: levelComplete: missing" },
            { W(r => r["followCamera"] = new JsonObject { ["axis"] = "Axis_Q" }), "bad.json: followCamera.axis: unknown axis 'Axis_Q'" },
            { W(r => r["groundSize"] = new JsonArray(5, 60)), "bad.json: groundSize: each side must be from 20 to 500" },
            { W(r => r["player"] = null), "bad.json: player: missing" },
            { Good.Replace("\"heading\": 0", "\"heading\": 1e999", StringComparison.Ordinal), "bad.json: player.heading: " },
            { Good[..(Good.Length / 2)], "bad.json: " },
            { "", "bad.json: (file): not a valid level file" },
            { "null", "bad.json: (file): empty (null) instead of a level object" },
            { "[1, 2]", "bad.json: (file): not a valid level file" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_gets_a_message_naming_the_file_the_field_and_the_reason(string json, string expected)
    {
        var errors = Errors(json);
        // Only the start has to match, and other messages may stand beside it, since one edit can
        // break more than one rule. A row may therefore leave out the tail of a message, such as
        // the parser's own wording.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        var errors = Errors(With(r =>
        {
            r["maxGrassHay"] = 0;
            r["player"]!["color"] = "Pink";
            // A finite number, so it passes the check for NaN and infinity and is refused for its
            // place instead.
            r["tubs"]![1]!["position"] = new JsonArray(1e30, 0);
        }));
        // Three edits give exactly three messages. The unknown colour must not also cause a
        // complaint that the player's colour has no tub, so a new check that builds on a value
        // already refused would break this count.
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void An_oversized_file_is_refused_before_it_is_parsed()
    {
        // The name alone is as long as the limit, so the whole text exceeds it while remaining
        // well-formed JSON; a complaint about syntax would not satisfy the check.
        var huge = Good.Replace("\"Test Farm\"", "\"" + new string('x', LevelLoader.MaxFileBytes) + "\"", StringComparison.Ordinal);
        Assert.Contains(Errors(huge), e => e.Contains("larger than", StringComparison.Ordinal));
    }

    [Fact]
    public void Mangled_level_files_never_throw()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(Good);
        // Both ends of these ranges are included: "at" is always a valid index, "cut" keeps at
        // least one byte and at most the whole text, and "how" picks one of three kinds of damage.
        Gen.Select(Gen.Int[0, bytes.Length - 1], Gen.Byte, Gen.Int[1, bytes.Length], Gen.Int[0, 2])
            .Sample((at, value, cut, how) =>
            {
                // The samples share the base bytes and CsCheck may run them on several threads, so
                // each one damages its own clone.
                var copy = (byte[])bytes.Clone();
                // 0 overwrites one byte, 1 keeps only the first "cut" bytes, and 2 removes up to
                // seven bytes from "at" on. The Min keeps that last slice within the array: with
                // "at" on the final byte, only that byte goes.
                if (how == 0) copy[at] = value;
                else if (how == 1) copy = copy[..cut];
                else copy = [.. copy[..at], .. copy[Math.Min(at + 7, copy.Length)..]];
                var errors = new List<string>();
                // GetString turns invalid UTF-8 into replacement characters and does not throw, so
                // broken bytes reach the parser as text.
                var level = LevelLoader.Parse("fuzz.json", System.Text.Encoding.UTF8.GetString(copy), errors);
                // Damage may leave a good level, such as one changed letter in the name, so either
                // outcome passes; returning neither a level nor a message fails, as does an
                // exception.
                return level is not null || errors.Count > 0;
            }, iter: 3000);
    }
}
