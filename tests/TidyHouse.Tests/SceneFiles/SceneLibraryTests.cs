/*
 * Checks how a SceneLibrary turns YAML scene files into engine objects and how it refuses bad
 * ones. Prepare reads and checks a scene and returns an action that builds it in an engine; the
 * tests either use that pair directly or go through engine.Scenes, with the library as its source.
 * Good fixtures are compared object by object, bad ones by the file, line, field and text of the
 * SceneFileException. For the fixture files the expected line comes from MarkedLines, which finds
 * the #! marks in them. Other tests cover the library's cache, the search for the scenes folder
 * and a screen-filling image.
 */
using System.Numerics;

namespace TidyHouse.Tests.SceneFiles;

public class SceneLibraryTests
{
    /// <summary>
    /// Builds the Room fixture in a new engine and returns before any Step, so a test that looks at
    /// started behaviours must step the engine itself. Pass a library to share its cache between
    /// two loads; without one, a library is fetched from TestScenes.
    /// </summary>
    static Engine LoadRoom(SceneLibrary? library = null)
    {
        var engine = new Engine();
        engine.Scenes.Source = library ?? TestScenes.Library();
        engine.Scenes.LoadNow("Room");
        return engine;
    }

    /// <summary>
    /// Fails with the path in the message, where a bare Find would give a null and an exception
    /// that doesn't say which object was absent.
    /// </summary>
    static GameObject At(Engine e, string path) => e.Find(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    [Fact]
    public void The_room_is_built_as_written()
    {
        var e = LoadRoom();

        // depth first in file order, template children before the object's own
        Assert.Equal(new[]
        {
            "Room", "Room/Keeper", "Room/Spot1", "Room/Spot2", "Room/Spot3", "Room/Spot3/Shine", "Room/Spot3/Tag",
            "Room/Spot4", "Room/Spot5", "Room/Door", "Hud", "Hud/Bell",
        }, e.AllObjects().Select(o => o.Path));

        Assert.Equal(4, e.Camera.OrthographicSize);
        Assert.Equal(new Vector3(1, 2, -10), e.Camera.Position);
        Assert.Equal(1.5f, e.Camera.Aspect);

        // components in build order whatever the written order
        var keeper = At(e, "Room/Keeper");
        // The order of this list matters: the sprite comes before the collider, which can take its
        // size from the sprite, as Spot1's does further down.
        Assert.Equal(new[] { typeof(Sprite), typeof(BoxCollider), typeof(Probe) }, keeper.Components.Select(c => c.GetType()));
        Assert.Equal("art/hand.svg", keeper.Sprite!.Picture);
        Assert.Equal(new Vector2(3, 1), keeper.Collider!.Size);
        Assert.Equal(new Vector2(0.5f, 0), keeper.Collider.Offset);

        // every kind of field, the forward reference and the written-empty ones
        var probe = keeper.Get<Probe>()!;
        Assert.Equal((2.5f, -100.0, 7, true, Mood.Busy), (probe.Speed, probe.Weight, probe.Count, probe.Loud, probe.Mood));
        Assert.Null(probe.Word);
        Assert.Equal(new Vector2(1, -1), probe.Offset);
        Assert.Equal(new Vector3(1, 2, 3), probe.Target);
        Assert.Equal(new Rgba(1, 0, 0, 1), probe.Shade);
        // The keeper stands before the spots in the file, so these paths can be resolved only once
        // the later objects exist. Same, not Equal, proves that the field holds the very object or
        // component of this engine and not a lookalike.
        Assert.Same(At(e, "Room/Spot3"), probe.Other);
        Assert.Same(At(e, "Room/Spot1").Sprite, probe.OtherSprite);
        Assert.Same(At(e, "Room/Spot2").Collider, probe.Area);
        Assert.Same(At(e, "Room/Spot1").GetBehaviour("Marker"), probe.Partner);
        Assert.Null(probe.Missing);
        Assert.Equal(new[] { "Room/Spot1", "Room/Spot2", "Room/Spot3" }, probe.Spots!.Select(o => o.Path));
        Assert.Equal(new List<float> { 1, 2.5f }, probe.Steps);
        Assert.Equal(new List<Vector2> { Vector2.Zero, Vector2.One }, probe.Path);
        Assert.Equal(new[] { Mood.Calm, Mood.Busy }, probe.Moods);
        Assert.Equal(3, probe.Lives);

        // a plain use of the template
        var spot1 = At(e, "Room/Spot1");
        Assert.Equal(new Vector3(1, 0, 0), spot1.LocalPosition);
        Assert.Equal(("art/spot.svg", new Rgba(0.5f, 0.4f, 0.3f, 0.9f), new Vector2(2, 1), 3),
            (spot1.Sprite!.Picture, spot1.Sprite.Color, spot1.Sprite.Size, spot1.Sprite.SortingOrder));
        Assert.Equal(new Vector2(2, 1), spot1.Collider!.Size); // fitted to the sprite
        Assert.True(spot1.Collider.IsTrigger);
        var marker1 = (Marker)spot1.GetBehaviour("Marker")!;
        Assert.Equal(1, marker1.Id);
        // A reference written for a use of a template reaches outside that use, here to the door,
        // which comes later in the file.
        Assert.Same(At(e, "Room/Door"), marker1.Partner);

        // one key of a template's map changed, the rest kept
        var spot2 = At(e, "Room/Spot2");
        Assert.Equal(new Vector3(2, 0, 1), spot2.LocalPosition);
        Assert.Equal((Rgba.White, "art/spot.svg", new Vector2(2, 1)), (spot2.Sprite!.Color, spot2.Sprite.Picture, spot2.Sprite.Size));

        // a template of a template; a behaviour merged by class and one added, disabled
        var spot3 = At(e, "Room/Spot3");
        Assert.Equal(new Vector3(2, 2, 1), spot3.LocalScale);
        var marker3 = (Marker)spot3.GetBehaviour("Marker")!;
        Assert.Equal(3, marker3.Id);
        Assert.Null(marker3.Partner);
        Assert.False(spot3.Get<Probe>()!.Enabled);
        Assert.Equal("art/spot.svg", At(e, "Room/Spot3/Shine").Sprite!.Picture);

        // a section dropped, another changed
        var spot5 = At(e, "Room/Spot5");
        Assert.Null(spot5.Sprite);
        Assert.Equal((new Vector2(1, 1), true), (spot5.Collider!.Size, spot5.Collider.IsTrigger));

        var door = At(e, "Room/Door");
        Assert.Equal((90f, new Vector3(2, 3, 1)), (door.LocalRotation, door.LocalScale));
        // The behaviour found under the name Door is a Marker as well; the cast gives access to
        // Knocks, which the bell's click must raise.
        var knocker = (Marker)door.GetBehaviour("Door")!;

        // the user interface: the bell sits in the bottom right corner of the full-canvas hud
        var bell = At(e, "Hud/Bell");
        Assert.Equal((new Vector2(1, 0), new Vector2(80, 80)), (bell.Ui!.Anchor, bell.Ui.Size));
        // The bottom right corner of a 1360 wide canvas is (1360, 0), so the bell's middle lies 60
        // to the left and 40 up. At 80 by 80 it spans 1260 to 1340 across and 0 to 80 up, just
        // touching the bottom edge.
        Assert.Equal(new Vector3(1300, 40, 0), bell.Position);
        Assert.Equal(new[] { typeof(Image), typeof(Button) }, bell.Components.Select(c => c.GetType()));
        var image = bell.Get<Image>()!;
        Assert.Equal(("art/bell.svg", new Rgba(1, 1, 0, 0.5f), 0.25f, false), (image.Picture, image.Tint, image.FillAmount, image.CatchTouches));
        // Calls the listeners directly, with no pointer and no frame. The pair (1, 1) then shows
        // that one click reaches both the probe and the door, and reaches each of them once.
        foreach (var listener in bell.Get<Button>()!.Listeners) listener();
        Assert.Equal((1, 1), (probe.Rings, knocker.Knocks));

        // the plugged-in section
        var note = At(e, "Hud").Get<Note>()!;
        Assert.Equal(("hello", "sounds/ding.ogg"), (note.Text, note.Sound));

        // created inactive: its behaviour does not start, the others do
        var spot4 = At(e, "Room/Spot4");
        // Behaviours start in a step, not while the scene is built, so without this line the check
        // that marker1 has started would prove nothing about Spot4's being held back.
        e.Step();
        Assert.False(spot4.ActiveSelf);
        Assert.False(spot4.GetBehaviour("Marker")!.HasStarted);
        Assert.True(marker1.HasStarted);
    }

    [Fact]
    public void Every_build_of_a_cached_scene_gets_its_own_objects_and_lists()
    {
        // One library serves both loads, so the second can come from the scene it has already
        // checked. If builds shared lists, a change to a list in one game would show up in the
        // other.
        var library = TestScenes.Library();
        var first = LoadRoom(library).Find("Room/Keeper")!.Get<Probe>()!;
        var second = LoadRoom(library);
        var probe = second.Find("Room/Keeper")!.Get<Probe>()!;
        Assert.NotSame(first.Steps, probe.Steps);
        Assert.NotSame(first.Spots, probe.Spots);
        // Separate lists could still hold the first engine's objects, so the owner of the listed
        // objects is checked too.
        Assert.All(probe.Spots!, o => Assert.Same(second, o.Engine));
    }

    /// <summary>
    /// The columns are the fixture's name, the field blamed and the start of the message. A key
    /// inside a section is given with its path, such as ui.button.onClick.operation, while a
    /// behaviour's own field stands bare, such as Speed. A new row needs a file of that name in the
    /// broken folder with one line marked #!.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "UnknownClass", "behaviours.class", "unknown class \"Prob\" (did you mean \"Probe\"?)" },
        { "UnknownField", "Sped", "Probe has no field \"Sped\" (did you mean \"Speed\"?)" },
        { "MistypedField", "Speed", "expected a number, found \"fast\"" },
        { "DanglingReference", "Other", "no object at \"Room/Spot9\"" },
        { "MissingPicture", "sprite.picture", "no picture file at \"art/nothing.svg\"" },
        { "BadOperation", "ui.button.onClick.operation", "Probe has no public operation Secret() that takes nothing" },
        { "UnknownTemplate", "use", "no template named \"spto\" (did you mean \"spot\"?) (the templates are spot)" },
        { "UnknownKey", "colour", "unknown key \"colour\"" },
        { "MalformedVector", "position", "expected [x, y, z] or [x, y] of numbers, found \"two\" in it" },
        { "MissingComponent", "Area", "the object at \"Plain\" has no BoxCollider" },
        { "MissingSound", "note.sound", "no sound file at \"sounds/none.ogg\"" },
        { "FaultInTemplate", "Count", "expected a whole number, found \"2.5\"" },
        { "ImageOutsideUi", "image", "image belongs inside ui:" },
        { "UnknownString", "ui.text.key", "there is no string \"greeting.helo\" in strings/en.yaml (did you mean \"greeting.hello\"?)" },
        { "UnknownStringField", "Word.key", "there is no string \"greeting.by\" in strings/en.yaml (did you mean \"greeting.bye\"?)" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_naming_file_line_and_field(string name, string field, string message)
    {
        var library = TestScenes.Library();
        var file = Path.Combine(library.Directory, "broken", name + ".scene.yaml");
        // Single demands exactly one marked line, so a fixture with no mark or two fails here,
        // before the library is asked. Since the number is read from the fixture, lines can be
        // added above the fault without touching the test.
        int line = MarkedLines(file).Single();

        // The refusal comes from Prepare itself; no engine exists here, so a faulty scene is
        // stopped before anything could be built from it.
        var e = Assert.Throws<SceneFileException>(() => library.Prepare("broken/" + name));

        Assert.Equal($"scenefiles/broken/{name}.scene.yaml", e.File);
        Assert.Equal((line, field), (e.Line, e.Field));
        // Prefix match: the table may leave out the end of a long message. For MistypedField it
        // reads "scenefiles/broken/MistypedField.scene.yaml line N, field Speed: expected a
        // number, found "fast"", N being the marked line.
        Assert.StartsWith($"scenefiles/broken/{name}.scene.yaml line {line}, field {field}: {message}", e.Message);
        Assert.Single(e.Problems); // a fault in a template used twice is reported once
    }

    [Fact]
    public void An_included_file_lends_its_templates_and_the_scene_writes_only_what_differs()
    {
        var engine = new Engine();
        // Prepare gives back the building action and the second pair of brackets runs it on the
        // engine, so no scene source has to be set.
        TestScenes.Library().Prepare("Shared")(engine);

        var spot = At(engine, "Spot");
        Assert.Equal(("art/spot.svg", 2), (spot.Sprite!.Picture, spot.Sprite.SortingOrder));
        Assert.NotNull(spot.Collider);
        // the scene's keeper goes over the shared one: its word replaced, the shared count kept
        var probe = At(engine, "Keeper").Get<Probe>()!;
        Assert.Equal((2, "own"), (probe.Count, probe.Word));
    }

    /// <summary>A scene whose includes are wrong, the file whose marked line is blamed (relative to the
    /// fixtures' scenes folder), the field and the message.</summary>
    public static TheoryData<string, string, string, string> BrokenIncludes => new()
    {
        { "FaultInInclude", "broken/bad.templates.yaml", "Count", "expected a whole number, found \"many\"" },
        { "IncludeMissing", "broken/IncludeMissing.scene.yaml", "include", "there is no file \"broken/gone.templates.yaml\" in the scenes folder" },
        { "IncludeScene", "broken/IncludeScene.scene.yaml", "include", "an included file is a file of templates, named *.templates.yaml, not \"broken/UnknownKey.scene.yaml\"" },
        { "IncludeOutside", "broken/IncludeOutside.scene.yaml", "include", "an included file lies in the scenes folder, and \"../runner/outside.templates.yaml\" does not" },
        { "IncludeTwice", "broken/IncludeTwice.scene.yaml", "include", "\"parts/shared.templates.yaml\" is included twice" },
        { "IncludeObjects", "broken/objects.templates.yaml", "objects", "a file of templates holds only templates:, not objects:" },
        { "IncludeTwin", "broken/twin.templates.yaml", "spot", "the template \"spot\" is written in scenefiles/parts/shared.templates.yaml already" },
    };

    [Theory]
    [MemberData(nameof(BrokenIncludes))]
    public void A_bad_include_is_refused_naming_the_file_and_line_at_fault(string name, string blamed, string field, string message)
    {
        var library = TestScenes.Library();
        // The mark is looked for in the blamed file, which need not be the scene. FaultInInclude
        // is blamed on bad.templates.yaml, where the wrong value stands, but IncludeMissing on the
        // scene, since a file that doesn't exist has no line to point to.
        int line = MarkedLines(Path.Combine(library.Directory, blamed)).Single();

        var e = Assert.Throws<SceneFileException>(() => library.Prepare("broken/" + name));

        Assert.Equal(($"scenefiles/{blamed}", line, field), (e.File, e.Line, e.Field));
        Assert.StartsWith($"scenefiles/{blamed} line {line}, field {field}: {message}", e.Message);
        Assert.Single(e.Problems);
    }

    /// <summary>
    /// The brackets balance, 20,000 opened and 20,000 closed, so depth is what the reader objects
    /// to and not an unfinished list. Its first 50 characters also serve below to check that
    /// messages don't quote it.
    /// </summary>
    static readonly string Deep = new string('[', 20_000) + new string(']', 20_000);

    /// <summary>Scene files made to hurt the reader, each set up in a scenes folder of its own (beside it, a
    /// folder "outside" with a file of templates), with the problem's line, field and message. Every one
    /// is refused at the scene's include line or at the line at fault, and no message shows what a file
    /// holds.</summary>
    public static TheoryData<string, string, Action<string, string>, string, int, string?, string> HostileFiles => new()
    {
        { "a value nested 20 000 deep", "objects:\n  - name: a\n    x: " + Deep + "\n", (_, _) => { },
            "Hall.scene.yaml", 3, "x", "the file is not readable YAML: maps and lists nest more than 100 deep here" },
        { "an included file nested 20 000 deep", "include: deep.templates.yaml\nobjects: []\n",
            (scenes, _) => File.WriteAllText(Path.Combine(scenes, "deep.templates.yaml"), "templates:\n  t: " + Deep + "\n"),
            "deep.templates.yaml", 2, "t", "the file is not readable YAML: maps and lists nest more than 100 deep here" },
        { "an include linked out of the folder", "include: lent.templates.yaml\nobjects: []\n",
            (scenes, outside) => File.CreateSymbolicLink(Path.Combine(scenes, "lent.templates.yaml"), Path.Combine(outside, "kept.templates.yaml")),
            "Hall.scene.yaml", 1, "include", "an included file lies in the scenes folder, and \"lent.templates.yaml\" is a link to a place outside it" },
        { "an include through a folder linked out", "include: parts/kept.templates.yaml\nobjects: []\n",
            (scenes, outside) => Directory.CreateSymbolicLink(Path.Combine(scenes, "parts"), outside),
            "Hall.scene.yaml", 1, "include", "an included file lies in the scenes folder, and \"parts/kept.templates.yaml\" is a link to a place outside it" },
        { "an include linked to a system file", "include: users.templates.yaml\nobjects: []\n",
            (scenes, _) => File.CreateSymbolicLink(Path.Combine(scenes, "users.templates.yaml"), "/etc/passwd"),
            "Hall.scene.yaml", 1, "include", "an included file lies in the scenes folder, and \"users.templates.yaml\" is a link to a place outside it" },
        { "an include in a loop of links", "objects: []\ninclude: [a.templates.yaml]\n",
            (scenes, _) =>
            {
                // The two links name each other and no real file. The targets are bare names,
                // which resolve beside the link, so the loop stays inside the scenes folder and is
                // not refused as leading out of it.
                File.CreateSymbolicLink(Path.Combine(scenes, "a.templates.yaml"), "b.templates.yaml");
                File.CreateSymbolicLink(Path.Combine(scenes, "b.templates.yaml"), "a.templates.yaml");
            },
            "Hall.scene.yaml", 2, "include", "\"a.templates.yaml\" is a link that leads round in a loop of links" },
        { "an include that is a folder", "include: box.templates.yaml\nobjects: []\n",
            (scenes, _) => Directory.CreateDirectory(Path.Combine(scenes, "box.templates.yaml")),
            "Hall.scene.yaml", 1, "include", "\"box.templates.yaml\" is a folder, not a file of templates" },
        { "a value of a megabyte", "objects: " + new string('x', 1 << 20) + "\n", (_, _) => { },
            "Hall.scene.yaml", 1, "objects", $"expected a list of objects, found \"{new string('x', 80)}…\" ({1 << 20} characters)" },
        { "a scene that is one long text", "secret words of someone's letter\nand more of them\n", (_, _) => { },
            "Hall.scene.yaml", 1, null, "a scene file is a map of include:, camera:, templates: and objects:, not a single value" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_scene_file_is_refused_at_its_line_without_showing_what_a_file_holds(string because, string scene,
        Action<string, string> prepare, string blamed, int line, string? field, string message)
    {
        if (OperatingSystem.IsWindows()) return; // links to system files are made for Unix
        using var root = new TempFolder();
        var scenes = Directory.CreateDirectory(root.File("scenes")).FullName;
        var outside = Directory.CreateDirectory(root.File("outside")).FullName;
        // The word private is planted here so that a message quoting this file can be recognised
        // below.
        File.WriteAllText(Path.Combine(outside, "kept.templates.yaml"), "templates:\n  t: { name: private }\n");
        File.WriteAllText(Path.Combine(scenes, "Hall.scene.yaml"), scene);
        // Runs last because a row may link to the outside folder or add files beside the scene,
        // and both folders have to exist by then.
        prepare(scenes, outside);

        var e = Assert.Throws<SceneFileException>(() => TestScenes.Library(scenes).Prepare("Hall"));

        // Assert.True is used for its message, which names the failing row and shows what was
        // reported. The field is null where the whole file is at fault, which is why the next
        // check stops at the line number.
        Assert.True(($"scenes/{blamed}", line, field) == (e.File, e.Line, e.Field), $"{because}: {e.Message}");
        Assert.StartsWith($"scenes/{blamed} line {line}", e.Message);
        Assert.Contains(message, e.Message);
        // Holds even for the value of 1 << 20 = 1,048,576 characters: the message quotes its first
        // 80 and then gives the length.
        Assert.True(e.Message.Length < 500, $"{because}: a message of {e.Message.Length} characters");
        // Text from the linked, the long and the nested files must not come through. The search
        // goes over Problems, because Message spells out the first problem and merely counts the
        // others.
        foreach (var held in new[] { "private", "secret", "root:", Deep[..50] })
            Assert.DoesNotContain(held, string.Join("\n", e.Problems));
    }

    [Fact]
    public void All_problems_are_reported_in_file_order_and_nothing_is_built()
    {
        // A good scene is loaded first, so that there is something to lose: the failed load must
        // leave its objects and its name in place.
        var engine = LoadRoom();
        var before = engine.AllObjects().ToList();
        // The marks come back from top to bottom, so lines[0] to lines[2] also fix the order in
        // which the problems must be listed.
        var lines = MarkedLines(Path.Combine(TestScenes.Folder, "broken", "Several.scene.yaml"));

        var e = Assert.Throws<SceneFileException>(() => engine.Scenes.LoadNow("broken/Several"));

        const string file = "scenefiles/broken/Several.scene.yaml";
        Assert.Equal(new[]
        {
            $"{file} line {lines[0]}, field Other: no object at \"Nowhere\"",
            $"{file} line {lines[1]}, field Lout: Probe has no field \"Lout\" (did you mean \"Loud\"?)",
            $"{file} line {lines[2]}, field sprite.picture: no picture file at \"art/gone.svg\"",
        }, e.Problems);
        // Three problems make the first one plus "(and 2 more problems)".
        Assert.Equal(e.Problems[0] + " (and 2 more problems)", e.Message);
        Assert.Equal(before, engine.AllObjects());
        Assert.Equal("Room", engine.Scenes.Current);
    }

    [Fact]
    public void A_changed_file_is_read_again_and_an_unchanged_one_is_not()
    {
        var folder = Directory.CreateTempSubdirectory("scenefiles-").FullName;
        try
        {
            var path = Path.Combine(folder, "Hall.scene.yaml");
            var stamp = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
            // The time is set after the text, because writing the file stamps it with the current
            // time. Explicit times let the test say "unchanged" or "later" without waiting for the
            // clock.
            void Write(string text, DateTime written)
            {
                File.WriteAllText(path, text);
                File.SetLastWriteTimeUtc(path, written);
            }
            // Uses a new engine for each call, so the names returned come from this build alone.
            // Going through Prepare lets the library decide whether to read the file again.
            string Built(SceneLibrary library)
            {
                var engine = new Engine();
                library.Prepare("Hall")(engine);
                return string.Join(",", engine.AllObjects().Select(o => o.Path));
            }

            // The same library is kept to the end of the test, since what it remembers between
            // calls is the thing tested.
            var library = TestScenes.Library(folder);
            Write("objects: [ { name: A } ]", stamp);
            Assert.Equal("A", Built(library));

            Write("objects: [ { name: B } ]", stamp); // same time: the checked scene is kept
            Assert.Equal("A", Built(library));

            Write("objects: [ { name: C, colour: red } ]", stamp.AddSeconds(1));
            // A later time forces a new reading, and the bad key colour is refused; the good scene
            // remembered from before is not handed out in its place.
            Assert.Throws<SceneFileException>(() => library.Prepare("Hall"));

            Write("objects: [ { name: D } ]", stamp.AddSeconds(2));
            // The refusal doesn't stick: once the file is mended and carries a newer time, it
            // builds again.
            Assert.Equal("D", Built(library));

            // a scene is read again when a file it includes changes, though the scene itself has not
            var parts = Path.Combine(folder, "parts.templates.yaml");
            File.WriteAllText(parts, "templates: { t: { name: E } }");
            File.SetLastWriteTimeUtc(parts, stamp);
            Write("include: parts.templates.yaml\nobjects: [ { use: t } ]", stamp.AddSeconds(3));
            Assert.Equal("E", Built(library));
            File.WriteAllText(parts, "templates: { t: { name: F } }");
            // Moves the time of the included file alone. The scene keeps its own time, so the
            // answer F can come only from a check of the include.
            File.SetLastWriteTimeUtc(parts, stamp.AddSeconds(1));
            Assert.Equal("F", Built(library));

            // A scene without a file has no line or field, so its message goes straight from the
            // path to the reason.
            var missing = Assert.Throws<SceneFileException>(() => library.Prepare("Attic"));
            Assert.Equal($"{Path.GetFileName(folder)}/Attic.scene.yaml: there is no such scene file", missing.Message);
        }
        finally
        {
            // In finally, so that the folder goes even when a check above has failed.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_scenes_folder_is_found_above_the_starting_points_unless_given()
    {
        var root = Directory.CreateTempSubdirectory("scenes-root-").FullName;
        try
        {
            var scenes = Directory.CreateDirectory(Path.Combine(root, "scenes")).FullName;
            var deep = Directory.CreateDirectory(Path.Combine(root, "bin", "Debug", "net10.0")).FullName;
            var elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;

            // With no folder given, the search climbs from the starting point: net10.0, Debug and
            // bin hold no scenes folder, and the root does.
            Assert.Equal(scenes, SceneLibrary.FindScenesDirectory(null, new[] { deep }));
            // A given folder wins over the search, though it is not called scenes and is empty at
            // this point.
            Assert.Equal(elsewhere, SceneLibrary.FindScenesDirectory(elsewhere, new[] { deep }));

            // a Mac app: the program in Contents/MacOS, its scenes in Contents/Resources, found before any
            // scenes folder above the app; a Resources folder anywhere else is not looked into
            var contents = Path.Combine(root, "elsewhere", "Tidy House.app", "Contents");
            var program = Directory.CreateDirectory(Path.Combine(contents, "MacOS")).FullName;
            var inApp = Directory.CreateDirectory(Path.Combine(contents, "Resources", "scenes")).FullName;
            // A decoy on the way up from the deep folder: bin now has Resources/scenes, and the
            // search from there must still end at the root's scenes.
            Directory.CreateDirectory(Path.Combine(root, "bin", "Resources", "scenes"));
            // From MacOS the climb reaches Contents, whose Resources/scenes is nearer than the
            // root's scenes, so the app's own copy is chosen.
            Assert.Equal(inApp, SceneLibrary.FindScenesDirectory(null, new[] { program }));
            Assert.Equal(scenes, SceneLibrary.FindScenesDirectory(null, new[] { deep }));
            Assert.Equal(TestScenes.Folder, SceneLibrary.Discover(TestScenes.Catalog(), TestScenes.Folder).Directory);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(2048, 1536)]
    public void A_dimmer_that_fills_the_screen_reaches_every_edge_whatever_its_parent(int width, int height)
    {
        // The dimmer's parent is 700 by 400 and moved 200 aside on a 1360 by 768 canvas, so an
        // image that merely filled its parent would miss the corners.
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Pop.scene.yaml"), """
            objects:
              - name: Canvas
                ui: { anchor: [0, 0], size: [1360, 768] }
                position: [680, 384, 0]
                children:
                  - name: Panel
                    ui: { size: [700, 400] }
                    position: [200, 0, 0]
                    children:
                      - name: Dimmer
                        ui: { fill: screen, image: {} }
            """);
        // The screen size is set before the scene is loaded. The three sizes have shapes of about
        // 1.33, 2.37 and 1.33 against the canvas's 1.77, so both narrower and wider screens are
        // tried.
        var e = new Engine { ScreenSize = new Vector2(width, height) };
        e.Scenes.Source = new SceneLibrary(folder.Path, TestScenes.Catalog());
        e.Scenes.LoadNow("Pop");
        var dimmer = At(e, "Canvas/Panel/Dimmer").Get<Image>()!;
        // The corners are taken from the engine's canvas for this screen and not from the 1360 by
        // 768 in the file, because the canvas may be larger than that on a screen of another
        // shape.
        var canvas = e.Canvas.Size;
        foreach (var corner in new[] { Vector2.Zero, canvas, new Vector2(0, canvas.Y), new Vector2(canvas.X, 0) })
            Assert.True(dimmer.ContainsCanvasPoint(corner), $"the corner {corner} of a {canvas} canvas is not dimmed");
    }

    /// <summary>Lines of a fixture marked with "#!", in order.</summary>
    static List<int> MarkedLines(string file) =>
        File.ReadAllLines(file).Select((text, i) => (text, line: i + 1)).Where(x => x.text.Contains("#!")).Select(x => x.line).ToList();
}
