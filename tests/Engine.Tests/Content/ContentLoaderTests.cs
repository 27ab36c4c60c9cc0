/*
 * Runs the content loader on well-formed files and on its limits: building scenes, templates,
 * references and overrides, running action lists, loading assets, reading project settings, and
 * checking a whole folder. A test writes files through TempContent, opens a loader on them, then
 * loads a scene or instantiates a template and inspects the live objects. Files have to be on disk
 * before Open, and BuildProjectContext has to run before a scene that needs services from
 * project.json. The constants at the top form one connected set, in which Level uses Character and
 * Character uses Hat, so changing a value in one of them affects several tests.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Content;

/// <summary>
/// Complements the error tests: here the results are compared object by object, and refusals are
/// tested mainly for what they leave untouched.
/// </summary>
public sealed class ContentLoaderTests
{
    /// <summary>
    /// Layer numbers are spaced out so that a name resolved to its position in the list would show
    /// up: 'Walls' is the fourth entry but number 9.
    /// </summary>
    private const string Project = """
        { 'layers': { '0': 'Default', '5': 'UI', '8': 'Characters', '9': 'Walls' },
          'ignoreCollisions': [ ['Walls', 'UI'], ['Characters', 'UI'] ],
          'settings': { 'title': 'Drawfall', 'lives': 3, 'gravity': -9.5, 'debug': true } }
        """;

    // A character: a root with a goal and a marker, a face whose mover points at the instance's own root, and a
    // hat that is itself a template.
    private const string Character = """
        { 'root': { 'name': 'Character', 'layer': 'Characters',
            'components': [ { 'type': 'Goal', 'fields': { 'winDelay': 1 } }, { 'type': 'Marker' } ],
            'children': [
              { 'name': 'Face', 'position': [0, 1, 0],
                'components': [ { 'type': 'Mover', 'fields': { 'speed': 1, 'goal': { 'ref': '' }, 'targetObject': { 'ref': 'Face/Hat' } } } ],
                'children': [ { 'template': 'templates/Hat.json', 'name': 'Hat' } ] }
            ] } }
        """;

    /// <summary>
    /// The root is called HatRoot on purpose, so tests can tell the name of the root from the name
    /// given by the instance ('Hat') and from the file name. Its empty 'ref' must mean the hat
    /// itself, even when the hat sits deep inside a character.
    /// </summary>
    private const string Hat = """
        { 'root': { 'name': 'HatRoot',
            'components': [ { 'type': 'Goal', 'fields': { 'winDelay': 2 } }, { 'type': 'Mover', 'fields': { 'targetTransform': { 'ref': '' } } } ] } }
        """;

    /// <summary>
    /// The Mover on Board refers to children that come later in the file, so references can be
    /// resolved only after the whole tree exists. The two Goals differ by 'id', and the override
    /// paths start at the instance's own root. Hero and Villain come from the same template but
    /// differ in overrides, layer, active state and additions, which exposes any state shared
    /// between instances.
    /// </summary>
    private const string Level = """
        { 'objects': [
          { 'name': 'Board', 'layer': 'Walls', 'tag': 'Board', 'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': 2,
            'components': [
              { 'type': 'Goal', 'id': 'main', 'fields': { 'winDelay': 5 } },
              { 'type': 'Goal', 'id': 'spare', 'enabled': false, 'fields': { 'winDelay': 6 } },
              { 'type': 'Mover', 'fields': {
                  'speed': 2.5, 'count': 7, 'small': 200, 'pace': 'Fast', 'offset': [1, 2, 3], 'turn': [0, 0, 90],
                  'tint': '#FF800040', 'numbers': [3, 1, 2], 'names': ['a', 'b'], 'points': [[1, 0, 0], [0, 1, 0]],
                  'settings': { 'size': [4, 5], 'hidden': 11 }, 'range': { 'min': 1, 'max': 2 },
                  'goal': { 'ref': 'Board', 'id': 'spare' }, 'targetObject': { 'ref': 'Board/Hero/Face' },
                  'targetTransform': { 'ref': 'Board/Hero', 'component': 'Transform' }, 'marker': { 'ref': 'Board/Villain' },
                  'goals': [ { 'ref': 'Board/Hero' }, { 'ref': 'Board/Hero/Face/Hat', 'component': 'Goal' } ],
                  'prefab': 'templates/Hat.json', 'optional': 4, 'mask': ['Walls', 'Characters'],
                  'Level': 3, 'Tuned': 0.5, 'baseHidden': 8 } } ],
            'children': [
              { 'template': 'templates/Character.json', 'name': 'Hero', 'position': [5, 0, 0],
                'overrides': [
                  { 'path': '', 'component': 'Goal', 'fields': { 'winDelay': 9 } },
                  { 'path': 'Face', 'component': 'Mover', 'fields': { 'speed': 3 } },
                  { 'path': 'Face/Hat', 'component': 'Goal', 'fields': { 'winDelay': 4 } } ] },
              { 'template': 'templates/Character.json', 'name': 'Villain', 'active': false, 'layer': 0,
                'components': [ { 'type': 'Recorder' } ],
                'children': [ { 'name': 'Extra' } ] }
            ] }
        ] }
        """;

    [Fact]
    public void A_good_scene_builds_with_values_references_templates_and_overrides()
    {
        using var content = new TempContent(
            "project.json", Project,
            "templates/Character.json", Character,
            "templates/Hat.json", Hat,
            "scenes/Level_01.json", Level);
        var loader = content.Open();
        // Project.json defines no objects in this set, so this only has to succeed. Layer names
        // resolve without the call, as the tests below that skip it show.
        Assert.True(loader.BuildProjectContext());

        Assert.True(content.Runtime.LoadSceneNow("Level_01"), content.Errors);
        Assert.Empty(content.Errors);

        var scene = content.Runtime.ActiveScene;
        Assert.Equal("Level_01", scene.Name);
        var board = scene.Find("Board")!;
        Assert.Equal(9, board.Layer);
        Assert.Equal("Board", board.Tag);
        Assert.Equal(new Vector3(1, 2, 3), board.Transform.LocalPosition);
        // The angles are compared with a tolerance of 0.001 because converting a rotation to and
        // from degrees can leave small rounding errors.
        Assert.True((board.Transform.LocalEulerAngles - new Vector3(0, 90, 0)).Length() < 1e-3f);
        // A single number for 'scale' applies to the three axes, so 2 becomes (2, 2, 2). The Boss
        // template further down uses the list form.
        Assert.Equal(new Vector3(2), board.Transform.LocalScale);

        // Components in file order, the disabled one never enabled.
        var goals = board.GetComponents<Goal>();
        Assert.Equal([5f, 6f], goals.Select(g => g.winDelay));
        Assert.False(goals[1].Enabled);
        // The value seen in Awake is already 5, so fields are filled in before Awake runs.
        // Components may read their configured values there.
        Assert.Equal(5f, goals[0].winDelayAtAwake);

        var mover = board.GetComponent<Mover>()!;
        Assert.Equal(2.5f, mover.speed);
        Assert.Equal(7, mover.count);
        Assert.Equal(200, mover.small);
        Assert.Equal(Pace.Fast, mover.pace);
        Assert.Equal(new Vector3(1, 2, 3), mover.offset);
        // 'turn' is given in degrees per axis. A quarter turn about Z takes the X axis to the Y
        // axis, which checks direction as well as size.
        Assert.True(Vector3.Transform(Vector3.UnitX, mover.turn).ApproximatelyEquals(Vector3.UnitY));
        // The hex pairs fill the vector from left to right: FF is 255/255 = 1, 80 is 128/255, 00
        // is 0 and 40 is 64/255 in the last component.
        Assert.Equal(new Vector4(1f, 128 / 255f, 0f, 64 / 255f), mover.tint);
        Assert.Equal([3, 1, 2], mover.numbers);
        Assert.Equal(["a", "b"], mover.names);
        Assert.Equal([Vector3.UnitX, Vector3.UnitY], mover.points);
        Assert.Equal(new Vector2(4, 5), mover.settings.size);
        Assert.Equal(11, mover.settings.Hidden);
        Assert.Equal("default", mover.settings.label); // merged into the existing value, not replaced
        Assert.Equal(1f, mover.range.min);
        Assert.Equal(2f, mover.range.max);
        Assert.Equal(4, mover.optional);
        // Layer names in a list become one bit each: 'Walls' is bit 9 (512) and 'Characters' is
        // bit 8 (256), together 768.
        Assert.Equal((1 << 9) | (1 << 8), mover.mask);
        Assert.Equal(3, mover.Level);
        Assert.Equal(0.5f, mover.Tuned);
        Assert.Equal(8f, mover.BaseHidden);

        var hero = scene.Find("Board/Hero")!;
        var villain = scene.Find("Board/Villain")!;
        // The 'id' selects the second Goal. Without it, nothing in the reference would tell
        // 'spare' from 'main', since they share an object and a type.
        Assert.Same(goals[1], mover.goal);
        Assert.Same(scene.Find("Board/Hero/Face"), mover.targetObject);
        Assert.Same(hero.Transform, mover.targetTransform);
        // This reference names no component, so the type of the field decides which one is taken
        // from Villain. Villain is inactive, and that doesn't stop it from being found.
        Assert.Same(villain.GetComponent<Marker>(), mover.marker);
        Assert.Equal([hero.GetComponent<Goal>()!, scene.Find("Board/Hero/Face/Hat")!.GetComponent<Goal>()!], mover.goals);
        // A 'prefab' field receives the template itself and not an instance of it. Its name comes
        // from the file, Hat, and not from the root object, HatRoot.
        var prefab = Assert.IsType<ContentTemplate>(mover.prefab);
        Assert.Equal("Hat", prefab.Name);
        Assert.Equal("templates/Hat.json", prefab.Path);

        // Instances: own name, own values, overrides on the one that has them, references inside each instance.
        Assert.Equal(["Hero", "Villain"], board.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(new Vector3(5, 0, 0), hero.Transform.LocalPosition);
        // Hero gives no layer and keeps the template's 'Characters', number 8. Villain's explicit
        // 0 must count as a given value and not as "not set".
        Assert.Equal(8, hero.Layer);
        Assert.Equal(0, villain.Layer);
        Assert.True(hero.ActiveSelf);
        Assert.False(villain.ActiveSelf);
        // Hero's override gives 9 while Villain keeps the template's 1, so an override changes one
        // instance and not the shared template. The value at Awake below shows that overrides,
        // too, are applied before Awake.
        Assert.Equal(9f, hero.GetComponent<Goal>()!.winDelay);
        Assert.Equal(1f, villain.GetComponent<Goal>()!.winDelay);
        Assert.Equal(9f, hero.GetComponent<Goal>()!.winDelayAtAwake);
        Assert.Equal(-1f, villain.GetComponent<Goal>()!.winDelayAtAwake); // inactive: not woken yet
        // Components added by the instance come after those of the template, and the children
        // compared on the next line follow the same rule.
        Assert.Equal([typeof(Goal), typeof(Marker), typeof(Recorder)], villain.Components.Select(c => c.GetType()));
        Assert.Equal(["Face", "Extra"], villain.Transform.Children.Select(c => c.GameObject.Name));

        // The numbers are the expected Mover speed and hat delay. Hero's 3 and 4 come from its
        // overrides, Villain's 1 and 2 straight from the Character and Hat templates.
        foreach (var (instance, speed, hatDelay) in new[] { (hero, 3f, 4f), (villain, 1f, 2f) })
        {
            var face = instance.Transform.Find("Face")!.GameObject;
            var hat = instance.Transform.Find("Face/Hat")!.GameObject;
            var faceMover = face.GetComponent<Mover>()!;
            Assert.Equal(speed, faceMover.speed);
            // An empty 'ref' written in the Character template means the root of that particular
            // instance, so Hero's face must not point at Villain's goal, nor at Board.
            Assert.Same(instance.GetComponent<Goal>(), faceMover.goal);
            Assert.Same(hat, faceMover.targetObject);
            Assert.Equal(new Vector3(0, 1, 0), face.Transform.LocalPosition);
            Assert.Equal(hatDelay, hat.GetComponent<Goal>()!.winDelay);
            // The same empty 'ref' written in the Hat template means the hat. The scope of a
            // reference is the template it is written in, not the outermost instance.
            Assert.Same(hat.Transform, hat.GetComponent<Mover>()!.targetTransform);
        }
    }

    [Fact]
    public void A_content_template_instantiates_any_number_of_times_with_its_own_references()
    {
        using var content = new TempContent(
            "project.json", Project,
            "templates/Character.json", Character,
            "templates/Hat.json", Hat,
            "scenes/Empty.json", "{ 'objects': [ { 'name': 'Holder' } ] }");
        var loader = content.Open();
        // Instantiate without a parent puts its object into the active scene, so one has to be
        // loaded first.
        Assert.True(content.Runtime.LoadSceneNow("Empty"));

        var template = loader.LoadTemplate("templates/Character.json")!;
        // The path is normalised before the lookup, so the "./" spelling gives the same template
        // object and not a second copy.
        Assert.Same(template, loader.LoadTemplate("./templates/Character.json"));
        var holder = content.Runtime.ActiveScene.Find("Holder")!;
        var first = content.Runtime.Instantiate(template, parent: holder.Transform)!;
        var second = content.Runtime.Instantiate(template)!;

        Assert.Equal("Character", first.Name);
        Assert.Same(holder.Transform, first.Transform.Parent);
        Assert.Contains(second, content.Runtime.ActiveScene.Roots);
        Assert.NotSame(first.GetComponent<Goal>(), second.GetComponent<Goal>());
        Assert.Same(first.GetComponent<Goal>(), first.Transform.Find("Face")!.GameObject.GetComponent<Mover>()!.goal);
        Assert.Same(second.GetComponent<Goal>(), second.Transform.Find("Face")!.GameObject.GetComponent<Mover>()!.goal);
        // Awake has already run by the time Instantiate returns, with no frame in between, and it
        // saw the template's value.
        Assert.Equal(1f, second.GetComponent<Goal>()!.winDelayAtAwake);
    }

    [Fact]
    public void A_template_built_on_another_template_keeps_its_overrides()
    {
        // Boss is built on Character, which contains Hat, so the overrides reach through two
        // levels. Two entries name the same path, one for a field and one for the active state,
        // and both must apply.
        using var content = new TempContent(
            "project.json", Project,
            "templates/Character.json", Character,
            "templates/Hat.json", Hat,
            "templates/Boss.json",
            "{ 'root': { 'template': 'templates/Character.json', 'name': 'Boss', 'scale': [3, 3, 3], 'overrides': [ { 'path': 'Face/Hat', 'component': 'Goal', 'fields': { 'winDelay': 7 } }, { 'path': 'Face/Hat', 'active': false } ], 'children': [ { 'name': 'Crown', 'components': [ { 'type': 'Mover', 'fields': { 'goal': { 'ref': 'Face/Hat' }, 'targetObject': { 'ref': '' } } } ] } ] } }",
            "scenes/Empty.json", "{ 'objects': [] }");
        var loader = content.Open();
        Assert.True(content.Runtime.LoadSceneNow("Empty"));

        var boss = content.Runtime.Instantiate(loader.LoadTemplate("templates/Boss.json")!)!;

        Assert.Equal("Boss", boss.Name);
        Assert.Equal(new Vector3(3), boss.Transform.LocalScale);
        Assert.Equal(8, boss.Layer);
        var hat = boss.Transform.Find("Face/Hat")!.GameObject;
        Assert.Equal(7f, hat.GetComponent<Goal>()!.winDelay);
        Assert.False(hat.ActiveSelf);
        // The hat is switched off before it could wake, so the value recorded at Awake is still
        // -1. Applying 'active' only after building would let Awake run.
        Assert.Equal(-1f, hat.GetComponent<Goal>()!.winDelayAtAwake);
        var crown = boss.Transform.Find("Crown")!.GameObject.GetComponent<Mover>()!;
        // Crown is added by Boss, so its paths start at the Boss root: 'Face/Hat' is found there,
        // and the empty path on the next line means Boss and not Crown.
        Assert.Same(hat.GetComponent<Goal>(), crown.goal);
        Assert.Same(boss, crown.targetObject);
        // The reference inherited from Character follows along too: the root it meant is now the
        // Boss object.
        Assert.Same(boss.GetComponent<Goal>(), boss.Transform.Find("Face")!.GameObject.GetComponent<Mover>()!.goal);
    }

    /// <summary>
    /// The value 3 has the right type, so loading the template succeeds. Only calling the setter
    /// during Instantiate fails, and by then objects already exist that have to be removed again.
    /// </summary>
    [Fact]
    public void A_template_whose_setter_throws_refuses_to_build_and_leaves_nothing_behind()
    {
        using var content = new TempContent(
            "templates/Bad.json", "{ 'root': { 'name': 'Bad', 'children': [ { 'name': 'Inner', 'components': [ { 'type': 'Strict', 'fields': { 'Value': 3 } } ] } ] } }",
            "scenes/Empty.json", "{ 'objects': [ { 'name': 'Holder' } ] }");
        var loader = content.Open();
        Assert.True(content.Runtime.LoadSceneNow("Empty"));
        var template = loader.LoadTemplate("templates/Bad.json")!;

        var capture = new LogCapture();
        // The sink is added after loading, so the list below holds only messages from the
        // Instantiate call.
        content.Runtime.Log.AddSink(capture);

        Assert.Null(content.Runtime.Instantiate(template));

        Assert.Equal(
            ["Template 'Bad' couldn't be instantiated: templates/Bad.json: Bad/Inner: Strict.Value: couldn't be set: InvalidOperationException: no 3 here"],
            capture.Messages(LogLevel.Error));
        Assert.Equal(["Holder"], content.Runtime.ActiveScene.Roots.Select(r => r.Name));
        // Inactive objects are included in the search, because a half-built object left behind
        // might not be active and would otherwise be missed.
        Assert.Empty(content.Runtime.FindAll<Strict>(includeInactive: true));
    }

    [Fact]
    public void An_action_list_calls_its_targets_in_order_and_survives_a_failing_call()
    {
        // The recorder collects words from both speakers, so one list shows which calls ran and in
        // what order. 'Boom' sits in the middle so that calls after a failure are tested, and the
        // last target names no component, leaving the loader to find 'Ping' on B.
        using var content = new TempContent(
            "scenes/Menu.json",
            """
            { 'objects': [
              { 'name': 'Log', 'components': [ { 'type': 'Recorder' } ] },
              { 'name': 'A', 'components': [ { 'type': 'Speaker', 'fields': { 'recorder': { 'ref': 'Log' } } } ] },
              { 'name': 'B', 'components': [ { 'type': 'Marker' }, { 'type': 'Speaker', 'fields': { 'recorder': { 'ref': 'Log' } } } ] },
              { 'name': 'Play', 'components': [ { 'type': 'TestButton', 'fields': { 'onClick': [
                  { 'target': { 'ref': 'A', 'component': 'Speaker' }, 'method': 'Say', 'arg': 'one' },
                  { 'target': { 'ref': 'B', 'component': 'Speaker' }, 'method': 'SayNumber', 'arg': 2 },
                  { 'target': { 'ref': 'A', 'component': 'Speaker' }, 'method': 'Boom' },
                  { 'target': { 'ref': 'A', 'component': 'Speaker' }, 'method': 'SetPace', 'arg': 'Fast' },
                  { 'target': { 'ref': 'B' }, 'method': 'Ping' }
              ], 'OnHold': [ { 'target': { 'ref': 'A' }, 'method': 'Ping' } ] } } ] }
            ] }
            """);
        content.Open();
        Assert.True(content.Runtime.LoadSceneNow("Menu"), content.Errors);
        var scene = content.Runtime.ActiveScene;
        var button = scene.Find("Play")!.GetComponent<Button>()!;
        var recorder = scene.Find("Log")!.GetComponent<Recorder>()!;
        var listenerCalls = 0;
        // A listener added in code shares the event with the actions from the file, and it must
        // still run although one of those actions throws.
        button.onClick.AddListener(() => listenerCalls++);

        button.onClick.Invoke();

        // Boom leaves no word, yet the two entries after it appear. 'Fast' arrives as a Pace
        // value, which the next line confirms.
        Assert.Equal(["A:one", "B:2", "A:Fast", "B:ping"], recorder.Words);
        Assert.Equal(Pace.Fast, scene.Find("A")!.GetComponent<Speaker>()!.pace);
        Assert.Equal(1, listenerCalls);
        button.OnHold.Invoke();
        Assert.Equal("A:ping", recorder.Words[^1]);
        // The failure is logged exactly once, with component, method and object named, and doesn't
        // reach the caller of Invoke.
        var error = Assert.Single(content.Capture.Messages(LogLevel.Error));
        Assert.Equal("Action Speaker.Boom on 'A' failed: InvalidOperationException: boom", error);

        // A destroyed target is skipped; the others still run.
        content.Runtime.Destroy(scene.Find("B"));
        // Without clearing, the words of the earlier calls would still be in the list and the
        // exact comparison below would fail.
        recorder.Words.Clear();
        button.onClick.Invoke();
        Assert.Equal(["A:one", "A:Fast"], recorder.Words);
    }

    /// <summary>
    /// Each path is tried in three places: an asset field, a template field and a direct call to
    /// Assets. They must refuse it for the same reason, so no route is laxer than the others.
    /// </summary>
    [Theory]
    [InlineData("../x.txt", "may not contain \"..\"")]
    [InlineData("/etc/passwd", "is absolute")]
    [InlineData("a/../../b.txt", "may not contain \"..\"")]
    [InlineData("texts/../../b.txt", "may not contain \"..\"")]
    [InlineData("C:/Windows/win.ini", "is absolute")]
    [InlineData("", "the path is empty")]
    public void An_asset_path_leaving_the_content_folder_is_refused(string path, string reason)
    {
        // The files the paths aim at exist, so only the path rule can refuse them.
        using var content = new TempContent("x.txt", "outside", "b.txt", "outside", "content/a/b.txt", "inside");
        var quoted = System.Text.Json.JsonSerializer.Serialize(path);
        // The text already has double quotes and the path is escaped by the serializer, hence raw:
        // true. With $$ a single brace is plain JSON and only {{quoted}} is filled in.
        content.Write("content/scenes/S.json", $$"""{ "objects": [ { "name": "M", "components": [ { "type": "Mover", "fields": { "text": { "asset": {{quoted}} }, "prefab": {{quoted}} } } ] } ] }""", raw: true);
        // The content folder is a subfolder of the temporary one, so "../x.txt" really leads to an
        // existing file just outside it.
        var loader = content.Open(folder: "content");

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        Assert.Equal(2, problems.Count);
        Assert.StartsWith("scenes/S.json: M: Mover.text: ", problems[0]);
        Assert.Contains(reason, problems[0]);
        Assert.StartsWith("scenes/S.json: M: Mover.prefab: ", problems[1]);
        Assert.Contains(reason, problems[1]);
        Assert.False(loader.Assets.TryLoad<TextAsset>(path, out _, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The requested paths contain no ".." and are relative, so the text alone gives no reason to
    /// refuse them. Only following the links shows that they end outside the folder.
    /// </summary>
    [Fact]
    public void An_asset_reached_through_a_link_out_of_the_content_folder_is_refused()
    {
        using var content = new TempContent();
        using var outside = new TempContent();
        outside.Write("secret.txt", "secret");
        Directory.CreateDirectory(Path.Combine(content.Root, "texts"));
        // Creating symbolic links can require extra rights on Windows, in which case the test
        // fails here and not in an assertion.
        File.CreateSymbolicLink(Path.Combine(content.Root, "texts", "link.txt"), Path.Combine(outside.Root, "secret.txt"));
        // A linked folder is a separate case from a linked file: the last part of
        // "outside/secret.txt" is an ordinary file, and the link is further up the path.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "outside"), outside.Root);
        var loader = content.Open();

        Assert.False(loader.Assets.TryLoad<TextAsset>("texts/link.txt", out _, out var fileError));
        Assert.False(loader.Assets.TryLoad<TextAsset>("outside/secret.txt", out _, out var folderError));

        // The message repeats the path as requested and doesn't show the real location it resolved
        // to.
        Assert.Equal("path \"texts/link.txt\" resolves outside the content folder", fileError);
        Assert.Equal("path \"outside/secret.txt\" resolves outside the content folder", folderError);
    }

    [Fact]
    public void Assets_load_once_per_path_and_type()
    {
        using var content = new TempContent(
            "scenes/S.json",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'text': { 'asset': 'texts/a.txt' }, 'otherText': { 'asset': './texts/a.txt' } } } ] } ] }");
        content.Write("texts/a.txt", "hello");
        content.Open();

        Assert.True(content.Runtime.LoadSceneNow("S"), content.Errors);

        var mover = content.Runtime.ActiveScene.Find("M")!.GetComponent<Mover>()!;
        Assert.Equal("hello", mover.text!.Text);
        // The two fields spell the path differently, with and without "./", and must still share
        // one object.
        Assert.Same(mover.text, mover.otherText);
    }

    [Fact]
    public void Project_file_gives_layers_collision_pairs_settings_and_the_project_context()
    {
        using var content = new TempContent(
            "project.json",
            """
            { 'layers': { '0': 'Default', '5': 'UI', '8': 'Characters', '9': 'Walls' },
              'ignoreCollisions': [ ['Walls', 'UI'], ['Characters', 'UI'] ],
              'settings': { 'title': 'Drawfall', 'lives': 3, 'gravity': -9.5, 'debug': true },
              'objects': [ { 'name': 'Services', 'layer': 'UI', 'components': [ { 'type': 'ServiceInstaller', 'fields': { 'serviceName': 'shop' } } ] } ] }
            """,
            "scenes/Level.json", "{ 'objects': [ { 'name': 'User', 'layer': 8, 'components': [ { 'type': 'ServiceUser' } ] } ] }");
        var loader = content.Open();

        Assert.Equal([(0, "Default"), (5, "UI"), (8, "Characters"), (9, "Walls")], loader.Project.Layers.Select(p => (p.Key, p.Value)));
        Assert.Equal([("Walls", "UI"), ("Characters", "UI")], loader.Project.IgnoreCollisions);
        // The pairs keep the order of the file and of the names within a pair: 'Walls' and 'UI'
        // become 9 and 5, not 5 and 9.
        Assert.Equal([(9, 5), (8, 5)], loader.Project.IgnoreCollisionLayers);
        // Bit 9 is 512 and bit 5 is 32, so the mask is 544.
        Assert.Equal((1 << 9) | (1 << 5), loader.Project.Mask("Walls", "UI"));
        var settings = loader.Project.Settings;
        Assert.Equal("Drawfall", settings.GetString("title"));
        Assert.Equal(3, settings.GetInt("lives"));
        Assert.Equal(-9.5f, settings.GetFloat("gravity"));
        Assert.True(settings.GetBool("debug"));
        Assert.Equal(7, settings.GetInt("title", 7)); // wrong kind: the fallback
        Assert.Equal("none", settings.GetString("missing", "none"));
        // Keys come back in file order. Sorted by name, 'debug' would be first.
        Assert.Equal(["title", "lives", "gravity", "debug"], settings.Keys);

        // This has to come before the scene is loaded, because the ServiceUser in the scene gets
        // its service from the installer in project.json. The scene has no installer of its own.
        Assert.True(loader.BuildProjectContext());
        Assert.Equal(5, content.Runtime.ProjectScene.Find("Services")!.Layer);
        Assert.True(content.Runtime.LoadSceneNow("Level"), content.Errors);

        var user = content.Runtime.ActiveScene.Find("User")!;
        Assert.Equal(8, user.Layer);
        Assert.Equal("shop", user.GetComponent<ServiceUser>()!.service!.Name);
        // The settings handed to a component are the loader's own object and not a copy.
        Assert.Same(settings, user.GetComponent<ServiceUser>()!.settings);
        Assert.Equal(["Level"], loader.SceneNames);
    }

    [Fact]
    public void A_refused_scene_leaves_the_active_scene_in_place()
    {
        // In the bad scene a valid object comes before the broken one. If objects were woken while
        // the file was still being read, 'awake bad' would appear in the log before the mistake
        // was found.
        using var content = new TempContent(
            "scenes/Good.json", "{ 'objects': [ { 'name': 'Keeper', 'components': [ { 'type': 'AwakeLogger', 'fields': { 'label': 'good' } } ] } ] }",
            "scenes/Bad.json",
            "{ 'objects': [ { 'name': 'Early', 'components': [ { 'type': 'AwakeLogger', 'fields': { 'label': 'bad' } } ] }, { 'name': 'Broken', 'components': [ { 'type': 'Goal', 'fields': { 'winDelay': 'x' } } ] } ] }");
        content.Open();
        Assert.True(content.Runtime.LoadSceneNow("Good"));
        var good = content.Runtime.ActiveScene;
        var keeper = good.Find("Keeper")!;

        Assert.False(content.Runtime.LoadSceneNow("Bad"));
        // A frame is run after the refusal so that work put off until then, such as destroying or
        // waking objects, would show in the checks below.
        content.Runtime.Frame(1f / 60);

        Assert.Same(good, content.Runtime.ActiveScene);
        Assert.True(good.IsLoaded);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, good.Find("Keeper"));
        Assert.Equal(["awake good"], content.Capture.Messages(LogLevel.Information));
        // With a single problem the message follows the prefix directly, without the count that
        // several problems get.
        Assert.Equal(["Scene 'Bad' couldn't be loaded: scenes/Bad.json: Broken: Goal.winDelay: expected a number, got \"x\""], content.Capture.Messages(LogLevel.Error));
        Assert.Single(content.Runtime.FindAll<AwakeLogger>(includeInactive: true));
    }

    [Fact]
    public void Check_all_reports_every_broken_file_and_missing_bindings_without_keeping_anything()
    {
        // The first scene brings its own installer and passes, while the second uses the same
        // ServiceUser without one. A missing service shows only when bindings are checked, since
        // nothing in that file is misspelt.
        using var content = new TempContent(
            "project.json", "{ 'layers': { '8': 'Characters' } }",
            "templates/Good.json", "{ 'root': { 'name': 'G', 'components': [ { 'type': 'Goal' } ] } }",
            "templates/Broken.json", "{ 'root': { 'name': 'B', 'components': [ { 'type': 'Goal', 'fields': { 'winDelay': [] } } ] } }",
            "scenes/A_Good.json", "{ 'objects': [ { 'template': 'templates/Good.json', 'name': 'G1' }, { 'name': 'Installer', 'components': [ { 'type': 'ServiceInstaller' }, { 'type': 'ServiceUser' } ] } ] }",
            "scenes/B_NeedsService.json", "{ 'objects': [ { 'name': 'Lonely', 'components': [ { 'type': 'ServiceUser' } ] } ] }",
            "scenes/C_BadJson.json", "{ 'objects': [ }");
        var loader = content.Open();

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        // Templates are reported before scenes, and a broken file doesn't end the run. Column 16
        // counts from 1: in "{ 'objects': [ }" the closing brace is the sixteenth character.
        Assert.Equal(
            [
                "templates/Broken.json: B: Goal.winDelay: expected a number, got an array",
                "scenes/B_NeedsService.json: Lonely: Missing binding: ServiceUser.service needs a TestService, and scene 'B_NeedsService' has none.",
                "scenes/C_BadJson.json: bad JSON at line 1, column 16: '}' is an invalid start of a value.",
            ],
            problems);
        Assert.Empty(content.Runtime.ProjectScene.Roots);
        // The checker returns its problems and logs nothing, in contrast to LoadSceneNow, which
        // logs what it refuses.
        Assert.Empty(content.Capture.Lines);
        Assert.Equal(["A_Good", "B_NeedsService", "C_BadJson"], loader.SceneNames);
    }

    [Fact]
    public void Check_all_passes_good_content_and_reports_a_missing_folder()
    {
        using var content = new TempContent(
            "project.json", Project,
            "templates/Character.json", Character,
            "templates/Hat.json", Hat,
            "scenes/Level_01.json", Level);
        Assert.Empty(content.Open().CheckAll());

        var runtime = new Runtime();
        // Opening a folder that doesn't exist doesn't throw. The problem is held back until
        // CheckAll, so callers learn of it in the same way as of any other.
        var missing = ContentLoader.Open(Path.Combine(content.Root, "nope"), runtime, ContentTestRegistry.Create(), runtime.Log);
        var problem = Assert.Single(missing.CheckAll());
        // Only the end is compared, because the message begins with a temporary path that differs
        // from run to run.
        Assert.EndsWith("nope: the content folder doesn't exist", problem.ToString());
    }

    /// <summary>
    /// A 'prefab' field only points at a template, so nothing is expanded and there is no endless
    /// nesting. Using the template as its own child would be a cycle, which the error tests cover.
    /// </summary>
    [Fact]
    public void A_template_may_name_itself_in_a_field_without_being_a_cycle()
    {
        using var content = new TempContent(
            "templates/Spawner.json", "{ 'root': { 'name': 'Spawner', 'components': [ { 'type': 'Mover', 'fields': { 'prefab': 'templates/Spawner.json' } } ] } }",
            "scenes/S.json", "{ 'objects': [ { 'template': 'templates/Spawner.json' } ] }");
        var loader = content.Open();

        Assert.Empty(loader.CheckAll());
        Assert.True(content.Runtime.LoadSceneNow("S"), content.Errors);
        // The instance gives no name, so it takes that of the template's root.
        var spawner = content.Runtime.ActiveScene.Find("Spawner")!;
        Assert.Same(loader.LoadTemplate("templates/Spawner.json"), spawner.GetComponent<Mover>()!.prefab);
    }

    [Fact]
    public void Registry_names_types_only_as_registered()
    {
        var registry = new ComponentRegistry();
        // Registering the same type under the same name again is accepted and adds no second
        // entry. A different name for the type adds an alias, so Types ends up with "Goal" and
        // "Finish".
        registry.Register<Goal>();
        registry.Register<Goal>("Finish");
        registry.Register<Goal>();

        Assert.True(registry.TryGet("Finish", out var finish));
        Assert.Equal(typeof(Goal), finish.Type);
        Assert.IsType<Goal>(finish.Create());
        Assert.Equal(["Goal", "Finish"], registry.Types.Select(t => t.Name));
        // The full type name isn't accepted, so content files can reach only names that were
        // registered.
        Assert.False(registry.TryGet("Engine.Tests.Content.Goal", out _));
        // A name already taken by another type throws, since a file using "Goal" would otherwise
        // be ambiguous.
        Assert.Throws<ArgumentException>(() => registry.Register<Mover>("Goal"));
    }

    [Fact]
    public void A_registered_converter_reads_its_type_and_reports_bad_values()
    {
        using var content = new TempContent(
            "scenes/Good.json", "{ 'objects': [ { 'name': 'P', 'components': [ { 'type': 'Painted', 'fields': { 'paint': 'red', 'paints': ['blue', 'red'] } } ] } ] }",
            "scenes/Bad.json", "{ 'objects': [ { 'name': 'P', 'components': [ { 'type': 'Painted', 'fields': { 'paint': 'mauve' } } ] } ] }");
        var registry = ContentTestRegistry.Create();
        registry.Register<Painted>();
        var loader = content.Open(registry);
        // The converter is added after Open but before the first load, which is when field values
        // are read. The type it serves, Paint, follows from what the lambda returns. For other
        // words it throws the exception made by context.Expected, which the loader turns into an
        // ordinary problem with file, object and field.
        loader.RegisterConverter((element, context) => context.ReadString(element) switch
        {
            "red" => new Paint(1),
            "blue" => new Paint(2),
            _ => throw context.Expected("red or blue", element),
        });

        Assert.True(content.Runtime.LoadSceneNow("Good"), content.Errors);
        var painted = content.Runtime.ActiveScene.Find("P")!.GetComponent<Painted>()!;
        Assert.Equal(1, painted.paint.Code);
        // The converter was registered for Paint alone, yet it also reads the elements of a
        // List<Paint>, in the order of the file.
        Assert.Equal([2, 1], painted.paints.Select(p => p.Code));

        Assert.False(content.Runtime.LoadSceneNow("Bad"));
        Assert.Contains("scenes/Bad.json: P: Painted.paint: expected red or blue, got \"mauve\"", content.Errors);
    }
}

/// <summary>
/// The code stands for the word that was read, 1 for red and 2 for blue. A field that was never set
/// has 0, so the tests can tell the difference.
/// </summary>
public readonly record struct Paint(int Code);

/// <summary>
/// Is registered only by the converter test, which adds it to the registry itself before opening
/// the loader.
/// </summary>
public sealed class Painted : Component
{
    /// <summary>
    /// Both fields are public, so the loader fills them without a [Serialized] mark.
    /// </summary>
    public Paint paint;
    public List<Paint> paints = [];
}
