/*
 * Feeds broken scene, template and project files to the content loader and pins the text of each
 * refusal. Each test writes its files through a TempContent, opens a loader on them, then reads
 * problems from CheckAll, from the errors logged while loading, or from both. The table of cases
 * drives one theory that goes through both routes, while the facts below it pin the order and
 * number of problems, the silence about follow-on errors, and the project file. The message
 * format, file then object path then field, is the contract here, so rewording a message in the
 * loader means changing the strings here too.
 */
using Engine.Scenes;

namespace Engine.Tests.Content;

public sealed class ContentLoaderErrorTests
{
    /// <summary>
    /// Only layers 0 and 8 have names. That makes the misspelt 'Charaters' in the cases an unknown
    /// name, while 40 fails on the 0 to 31 range before any name matters. The single quotes here
    /// and in the cases are not standard JSON, so these texts can't be handed unchanged to a strict
    /// parser.
    /// </summary>
    private const string Project = "{ 'layers': { '0': 'Default', '8': 'Characters' } }";

    /// <summary>(case, scene file content, extra files as path/JSON pairs, fragments the refusal must contain).</summary>
    public static TheoryData<string, string, string[], string[]> Cases => new()
    {
        {
            "unknown component type",
            "{ 'objects': [ { 'name': 'Board', 'children': [ { 'name': 'Goal', 'components': [ { 'type': 'Gaol' } ] } ] } ] }",
            [],
            ["scenes/Bad.json: Board/Goal: components[0]: unknown component type \"Gaol\""]
        },
        {
            "unknown field",
            "{ 'objects': [ { 'name': 'Board', 'children': [ { 'name': 'Goal', 'components': [ { 'type': 'Goal', 'fields': { 'winDelayy': 5 } } ] } ] } ] }",
            [],
            ["scenes/Bad.json: Board/Goal: Goal.winDelayy: no such field (did you mean 'winDelay'?)"]
        },
        {
            "wrong value type",
            "{ 'objects': [ { 'name': 'Board', 'children': [ { 'name': 'Goal', 'components': [ { 'type': 'Goal', 'fields': { 'winDelay': 'five' } } ] } ] } ] }",
            [],
            ["scenes/Bad.json: Board/Goal: Goal.winDelay: expected a number, got \"five\""]
        },
        {
            "integer given a fraction",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'count': 2.5 } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.count: expected an integer, got 2.5"]
        },
        {
            "byte out of range",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'small': 300 } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.small: expected an integer from 0 to 255, got 300"]
        },
        {
            "unknown enum member",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'pace': 'Medium' } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.pace: expected one of Slow, Fast, got \"Medium\""]
        },
        {
            "vector of two numbers",
            "{ 'objects': [ { 'name': 'M', 'position': [1, 2], 'components': [ { 'type': 'Mover', 'fields': { 'offset': [1, 2] } } ] } ] }",
            [],
            ["scenes/Bad.json: M: position: expected [x, y, z], got an array", "scenes/Bad.json: M: Mover.offset: expected [x, y, z]"]
        },
        {
            "bad colour",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'tint': '#12345' } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.tint: expected a colour"]
        },
        {
            "bad element inside a list",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'numbers': [1, 'two', 3] } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.numbers[1]: expected an integer, got \"two\""]
        },
        {
            "bad field of a nested object",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'settings': { 'size': [1, 'x'] } } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.settings.size: expected a number, got \"x\""]
        },
        {
            "private field without [Serialized]",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'notSerialized': 1 } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.notSerialized: the field is not public; mark it [Serialized]"]
        },
        {
            "get-only property",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'ReadOnly': 1 } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.ReadOnly: the property has no public setter"]
        },
        {
            "bad reference path",
            "{ 'objects': [ { 'name': 'Board', 'children': [ { 'name': 'Goal' } ] }, { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'targetObject': { 'ref': 'Board/Gaol' } } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.targetObject: no object at \"Board/Gaol\""]
        },
        {
            "missing component on the referenced object",
            "{ 'objects': [ { 'name': 'Board' }, { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'goal': { 'ref': 'Board', 'component': 'Goal' } } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.goal: \"Board\" has no Goal component"]
        },
        {
            "referenced component of the wrong type",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'goal': { 'ref': 'M', 'component': 'Mover' } } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.goal: a Mover is not a Goal"]
        },
        {
            "reference that is not a reference",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'goal': 'M' } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.goal: expected { \"ref\": \"Path/To/Object\" }, got \"M\""]
        },
        {
            "unknown template",
            "{ 'objects': [ { 'template': 'templates/Nope.json', 'name': 'Hero' } ] }",
            [],
            ["scenes/Bad.json: Hero: template: unknown template \"templates/Nope.json\""]
        },
        {
            "template cycle",
            "{ 'objects': [ { 'template': 'templates/A.json', 'name': 'Hero' } ] }",
            [
                "templates/A.json", "{ 'root': { 'name': 'A', 'children': [ { 'template': 'templates/B.json' } ] } }",
                "templates/B.json", "{ 'root': { 'name': 'B', 'children': [ { 'template': 'templates/A.json' } ] } }",
            ],
            ["templates/B.json: B/children[0]: template: template cycle: templates/A.json -> templates/B.json -> templates/A.json", "scenes/Bad.json: Hero: template: template \"templates/A.json\" can't be used"]
        },
        {
            "problem inside a used template",
            "{ 'objects': [ { 'template': 'templates/T.json', 'name': 'Hero' } ] }",
            ["templates/T.json", "{ 'root': { 'name': 'T', 'children': [ { 'name': 'Face', 'components': [ { 'type': 'Goal', 'fields': { 'winDelay': true } } ] } ] } }"],
            ["templates/T.json: T/Face: Goal.winDelay: expected a number, got true", "scenes/Bad.json: Hero: template: template \"templates/T.json\" can't be used"]
        },
        {
            "override of a missing object in the instance",
            "{ 'objects': [ { 'template': 'templates/T.json', 'name': 'Hero', 'overrides': [ { 'path': 'Nose', 'component': 'Goal', 'fields': { 'winDelay': 1 } } ] } ] }",
            ["templates/T.json", "{ 'root': { 'name': 'T', 'children': [ { 'name': 'Face' } ] } }"],
            ["scenes/Bad.json: Hero: overrides[0]: no object at \"Nose\" in this instance"]
        },
        {
            "override of a bad field",
            "{ 'objects': [ { 'template': 'templates/T.json', 'name': 'Hero', 'overrides': [ { 'path': 'Face', 'component': 'Goal', 'fields': { 'winDelay': 'soon' } } ] } ] }",
            ["templates/T.json", "{ 'root': { 'name': 'T', 'children': [ { 'name': 'Face', 'components': [ { 'type': 'Goal' } ] } ] } }"],
            ["scenes/Bad.json: Hero/Face: Goal.winDelay: expected a number, got \"soon\""]
        },
        {
            "bad asset path",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'text': { 'asset': '../secret.txt' } } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.text: path \"../secret.txt\" may not contain \"..\""]
        },
        {
            "missing asset",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'text': { 'asset': 'texts/none.txt' } } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Mover.text: asset \"texts/none.txt\" not found"]
        },
        {
            "bad JSON",
            "{ 'objects': [\n  { 'name': 'A' },\n  { 'name': 'B',, }\n] }",
            [],
            ["scenes/Bad.json: bad JSON at line 3"]
        },
        {
            "unknown layer name",
            "{ 'objects': [ { 'name': 'Board', 'layer': 'Charaters' } ] }",
            [],
            ["scenes/Bad.json: Board: layer: unknown layer \"Charaters\""]
        },
        {
            "layer number out of range",
            "{ 'objects': [ { 'name': 'Board', 'layer': 40 } ] }",
            [],
            ["scenes/Bad.json: Board: layer: layer numbers are 0 to 31, got 40"]
        },
        {
            "unknown key on an object",
            "{ 'objects': [ { 'name': 'Board', 'postion': [0, 0, 0] } ] }",
            [],
            ["scenes/Bad.json: Board: unknown key \"postion\""]
        },
        {
            "object without a name",
            "{ 'objects': [ { 'name': 'Board', 'children': [ { 'active': false } ] } ] }",
            [],
            ["scenes/Bad.json: Board/children[0]: an object needs a \"name\""]
        },
        {
            "action naming a non-public method",
            "{ 'objects': [ { 'name': 'S', 'components': [ { 'type': 'Speaker' }, { 'type': 'TestButton', 'fields': { 'onClick': [ { 'target': { 'ref': 'S', 'component': 'Speaker' }, 'method': 'Secret' } ] } } ] } ] }",
            [],
            ["scenes/Bad.json: S: TestButton.onClick[0]: Speaker.Secret is not public"]
        },
        {
            "action naming a two-parameter method",
            "{ 'objects': [ { 'name': 'S', 'components': [ { 'type': 'Speaker' }, { 'type': 'TestButton', 'fields': { 'onClick': [ { 'target': { 'ref': 'S', 'component': 'Speaker' }, 'method': 'Two', 'arg': 1 } ] } } ] } ] }",
            [],
            ["scenes/Bad.json: S: TestButton.onClick[0]: Speaker.Two takes 2 parameters; an action passes at most one"]
        },
        {
            "action naming a method with a non-plain parameter",
            "{ 'objects': [ { 'name': 'S', 'components': [ { 'type': 'Speaker' }, { 'type': 'TestButton', 'fields': { 'onClick': [ { 'target': { 'ref': 'S', 'component': 'Speaker' }, 'method': 'Aim', 'arg': [1, 0, 0] } ] } } ] } ] }",
            [],
            ["scenes/Bad.json: S: TestButton.onClick[0]: Speaker.Aim takes a Vector3; actions pass only int, float, bool, string or enum arguments"]
        },
        {
            "action naming a method of the component base class",
            "{ 'objects': [ { 'name': 'S', 'components': [ { 'type': 'Speaker' }, { 'type': 'TestButton', 'fields': { 'onClick': [ { 'target': { 'ref': 'S', 'component': 'Speaker' }, 'method': 'StopAllCoroutines' } ] } } ] } ] }",
            [],
            ["scenes/Bad.json: S: TestButton.onClick[0]: Speaker has no public method \"StopAllCoroutines\""]
        },
        {
            "action with an argument of the wrong type",
            "{ 'objects': [ { 'name': 'S', 'components': [ { 'type': 'Speaker' }, { 'type': 'TestButton', 'fields': { 'onClick': [ { 'target': { 'ref': 'S', 'component': 'Speaker' }, 'method': 'SayNumber', 'arg': 'x' } ] } } ] } ] }",
            [],
            ["scenes/Bad.json: S: TestButton.onClick[0]: Speaker.SayNumber argument: expected an integer, got \"x\""]
        },
        {
            "action missing its argument",
            "{ 'objects': [ { 'name': 'S', 'components': [ { 'type': 'Speaker' }, { 'type': 'TestButton', 'fields': { 'onClick': [ { 'target': { 'ref': 'S', 'component': 'Speaker' }, 'method': 'Say' } ] } } ] } ] }",
            [],
            ["scenes/Bad.json: S: TestButton.onClick[0]: Speaker.Say needs an argument (\"arg\")"]
        },
        {
            "duplicate key",
            "{ 'objects': [ { 'name': 'M', 'components': [ { 'type': 'Goal', 'fields': { 'winDelay': 1, 'winDelay': 2 } } ] } ] }",
            [],
            ["scenes/Bad.json: M: Goal.winDelay: given twice"]
        },
    };

    /// <summary>
    /// Runs once per row of Cases. The row's files go to disk, the scene is loaded through the
    /// runtime and must be refused, and then the same fragments are looked for in the checker's
    /// output. For example, the 'winDelayy' row must give the file, the object path Board/Goal, the
    /// field and the suggestion 'winDelay' by both routes. A new row must put its broken scene in
    /// the second column, because the theory stores that text as scenes/Bad.json.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_scene_is_refused_with_file_object_and_field(string name, string scene, string[] extraFiles, string[] fragments)
    {
        // The argument list alternates path and content, and the spread appends the row's extra
        // files in the same pattern. extraFiles therefore needs an even number of entries: the
        // template cycle row has four strings, which make two files.
        using var content = new TempContent(["project.json", Project, "scenes/Bad.json", scene, .. extraFiles]);
        var loader = content.Open();

        // The scene is known by its file name even though its content is broken, the row with bad
        // JSON included. Checking this first shows that the refusal on the next line comes from
        // the content and not from an unknown scene name.
        Assert.True(content.Runtime.Scenes.Contains("Bad"), name);
        // A bad scene gives false and a logged error, not an exception. The test relies on that,
        // since it reads the log afterwards.
        Assert.False(content.Runtime.LoadSceneNow("Bad"));
        // No scene was loaded before, so nothing but the project scene may be active after the
        // refusal. The ?? lets a null active scene pass as well as the project scene itself.
        Assert.Equal(content.Runtime.ProjectScene, content.Runtime.ActiveScene ?? content.Runtime.ProjectScene);
        var errors = content.Errors;
        // The prefix names the scene without folder or extension, while the problems after it give
        // the path of the file. It is matched at the start only, because what follows differs from
        // row to row.
        Assert.StartsWith("Scene 'Bad' couldn't be loaded: ", errors);
        foreach (var fragment in fragments)
            Assert.True(errors.Contains(fragment, StringComparison.Ordinal), $"'{fragment}' not in:\n{errors}");

        // The checker reports the same problems without a runtime scene.
        var problems = string.Join("\n", loader.CheckAll());
        // The check runs on the loader that has just refused the scene, so it also shows that a
        // failed load doesn't make the problems disappear from a later check. The fragments carry
        // no "Scene 'Bad' couldn't be loaded" prefix, which is why one list serves both outputs.
        foreach (var fragment in fragments)
            Assert.True(problems.Contains(fragment, StringComparison.Ordinal), $"'{fragment}' not in:\n{problems}");
    }

    /// <summary>
    /// Puts five independent mistakes into two objects and compares the complete list, order
    /// included. A loader that stopped at the first mistake, or dropped an object after its first
    /// one, would return a shorter list.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_is_reported_not_just_the_first()
    {
        // Object A has a bad layer, a bad value and an unknown field. Object B has an unknown
        // component type followed by a valid Mover whose reference leads nowhere. The Mover must
        // still be examined although the component before it was refused.
        using var content = new TempContent(
            "project.json", Project,
            "scenes/Bad.json",
            """
            { 'objects': [
              { 'name': 'A', 'layer': 'Nope', 'components': [ { 'type': 'Goal', 'fields': { 'winDelay': 'x', 'nope': 1 } } ] },
              { 'name': 'B', 'components': [ { 'type': 'Missing' }, { 'type': 'Mover', 'fields': { 'goal': { 'ref': 'C' } } } ] }
            ] }
            """);
        var loader = content.Open();

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        // The order isn't plain file order. The layer of A and the component type of B come first,
        // and the field problems of A and B follow, so problems with objects and components
        // precede problems with field values and references. Merging those two stages in the
        // loader would reorder this list. The 'nope' message also carries no "did you mean"
        // ending, unlike the one for 'winDelayy' above.
        Assert.Equal(
            [
                "scenes/Bad.json: A: layer: unknown layer \"Nope\"",
                "scenes/Bad.json: B: components[0]: unknown component type \"Missing\"",
                "scenes/Bad.json: A: Goal.winDelay: expected a number, got \"x\"",
                "scenes/Bad.json: A: Goal.nope: no such field",
                "scenes/Bad.json: B: Mover.goal: no object at \"C\"",
            ],
            problems);
        Assert.False(content.Runtime.LoadSceneNow("Bad"));
        // The logged error states the count when there are several problems: one layer, one
        // component type, two fields and one reference make five.
        Assert.Contains("5 problems:", content.Errors);
    }

    /// <summary>
    /// The reference 'Hero/Face' can't be resolved only because Hero's template is unknown.
    /// Reporting it too would send the reader after a second mistake that disappears once the first
    /// is corrected.
    /// </summary>
    [Fact]
    public void A_reference_into_a_broken_template_is_not_reported_twice()
    {
        // There is no project.json here, and the exact comparison below shows that its absence is
        // not reported as a problem.
        using var content = new TempContent(
            "scenes/Bad.json",
            "{ 'objects': [ { 'template': 'templates/Nope.json', 'name': 'Hero' }, { 'name': 'M', 'components': [ { 'type': 'Mover', 'fields': { 'targetObject': { 'ref': 'Hero/Face' } } } ] } ] }");
        var loader = content.Open();

        var problems = loader.CheckAll().Select(p => p.ToString()).ToList();

        // The whole list is compared, not searched, because the point is that the second message
        // is absent. A reference to a missing object outside a broken template is still reported,
        // as the "bad reference path" row shows.
        Assert.Equal(["scenes/Bad.json: Hero: template: unknown template \"templates/Nope.json\""], problems);
    }

    /// <summary>
    /// Covers the project file, which has its own entry point, BuildProjectContext, and its own
    /// message prefix in place of the scene one.
    /// </summary>
    [Fact]
    public void Problems_of_project_json_refuse_the_project_context()
    {
        // Holds four mistakes: layer number 40, the undefined 'Walls' in a collision pair, the
        // unknown key 'colour', and 'Walls' again as the layer of an object. Layer 8 is valid, so
        // 'Characters' in the same pair must not be complained about.
        using var content = new TempContent(
            "project.json",
            "{ 'layers': { '8': 'Characters', '40': 'Far' }, 'ignoreCollisions': [ ['Characters', 'Walls'] ], 'colour': 1, 'objects': [ { 'name': 'P', 'layer': 'Walls' } ] }");
        var loader = content.Open();

        Assert.False(loader.BuildProjectContext());

        var errors = content.Errors;
        Assert.StartsWith("Project context couldn't be built: ", errors);
        // The path inside the message follows the JSON structure: a dotted key for an entry of an
        // object, an index in brackets for an entry of a list. The four problems are searched for
        // separately, so their order is left open here.
        Assert.Contains("project.json: layers.40: layer numbers are 0 to 31", errors);
        Assert.Contains("project.json: ignoreCollisions[0]: unknown layer \"Walls\"", errors);
        Assert.Contains("project.json: unknown key \"colour\"", errors);
        Assert.Contains("project.json: P: layer: unknown layer \"Walls\"", errors);
        // Object P was readable apart from its layer, yet it must not stay behind in the project
        // scene. A refused context adds no objects at all.
        Assert.Empty(content.Runtime.ProjectScene.Roots);
    }
}
