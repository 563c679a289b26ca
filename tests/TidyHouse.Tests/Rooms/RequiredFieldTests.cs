using System.Text.RegularExpressions;
using TidyHouse.Game;

namespace TidyHouse.Tests.Rooms;

/// <summary>The fields that the rooms' general behaviours cannot do without: each one, taken out of a copy
/// of its room's scene file or set to nothing there, has the file refused at its loading with the file, the
/// behaviour's line and the field, and nothing else wrong.</summary>
public sealed class RequiredFieldTests : IDisposable
{
    static readonly string GameScenes = SceneLibrary.Discover(GameCatalog.Create()).Directory;
    static readonly IReadOnlyList<string> Rooms = SceneCatalog.RoomOrder;

    readonly TempFolder temp = new();
    readonly string scenes;

    public RequiredFieldTests()
    {
        // named "scenes" so that problems name the file as they do for the game's own folder
        scenes = Path.Combine(temp.Path, "scenes");
        foreach (var file in Directory.EnumerateFiles(GameScenes, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(scenes, Path.GetRelativePath(GameScenes, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => temp.Dispose();

    /// <summary>Each behaviour in a room's file whose class requires fields, at its <c>- class:</c> line, with
    /// the line (0-based) that writes each required field, in a block or in a <c>{ … }</c> map.</summary>
    public static TheoryData<string, int, string, string> Cases()
    {
        var catalog = GameCatalog.Create();
        var data = new TheoryData<string, int, string, string>();
        foreach (var room in Rooms)
        {
            var lines = File.ReadAllLines(Path.Combine(GameScenes, room + ".scene.yaml"));
            for (int i = 0; i < lines.Length; i++)
            {
                var m = Regex.Match(lines[i], @"^\s*- class: (\w+)\s*$");
                if (!m.Success || catalog.TypeOf(m.Groups[1].Value) is not { } type) continue;
                foreach (var field in type.GetFields().Where(f => f.IsDefined(typeof(RequiredAttribute), true)))
                {
                    // the entry runs to the next behaviour or object
                    int at = -1;
                    for (int j = i + 1; j < lines.Length && !Regex.IsMatch(lines[j], @"^\s*- (class|name):"); j++)
                        if (Regex.IsMatch(lines[j], $@"(^\s+|[{{,]\s*){field.Name}: ")) { at = j; break; }
                    Assert.True(at >= 0, $"{room}: the {m.Groups[1].Value} at line {i + 1} does not write {field.Name}");
                    data.Add(room, i + 1, field.Name, "left out");
                    data.Add(room, i + 1, field.Name, "set to nothing");
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_required_field_left_out_or_set_to_nothing_is_refused_with_its_file_line_and_field(string room, int classLine, string field, string how)
    {
        var file = Path.Combine(scenes, room + ".scene.yaml");
        var lines = File.ReadAllLines(file).ToList();
        int at = lines.FindIndex(classLine, l => Regex.IsMatch(l, $@"(^\s+|[{{,]\s*){field}: "));
        int expectedLine = classLine;
        if (Regex.IsMatch(lines[at], $@"^\s+{field}: "))
        {
            // a line of its own in a block of fields
            if (how == "left out") lines.RemoveAt(at);
            else { lines[at] = Regex.Replace(lines[at], $@"{field}: .*$", $"{field}: ~"); expectedLine = at + 1; }
        }
        else
        {
            // one of the entries of fields: { … } on one line
            lines[at] = how == "left out"
                ? Regex.Replace(Regex.Replace(lines[at], $@"{field}: [^,}}]+(, )?", ""), @", \}", " }")
                : Regex.Replace(lines[at], $@"{field}: [^,}}]+", $"{field}: ~");
            if (how != "left out") expectedLine = at + 1;
        }
        File.WriteAllLines(file, lines);

        var library = SceneLibrary.Discover(GameCatalog.Create(), scenes);
        var e = Assert.Throws<SceneFileException>(() => library.Prepare(room));
        var problem = Assert.Single(e.Problems);
        Assert.StartsWith($"scenes/{room}.scene.yaml line {expectedLine}, field {field}: ", problem);
    }

    [Fact]
    public void The_rooms_files_as_they_stand_load()
    {
        var library = SceneLibrary.Discover(GameCatalog.Create(), scenes);
        foreach (var room in Rooms) library.Prepare(room);
        Assert.NotEmpty(Cases());
    }
}
