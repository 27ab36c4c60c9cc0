/*
 * Loads UI scenes from JSON content in a temporary folder and checks what the loader builds or
 * refuses. The first test goes through the whole chain: parse a menu, lay it out at a given screen
 * size, feed scripted pointer events through the input system, and see the button call its wired
 * method. The others cover error messages for bad image fields and the size read from a PNG file.
 * Files are written before the content is opened, and the scene is loaded after that.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.Tests.Content;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiContentTests
{
    /// <summary>
    /// The first test's expected numbers come from the sizes, padding and spacing here, so changing
    /// them means recomputing its rectangles. References go by object name: the button's action
    /// targets Voice, whose Speaker in turn refers to the Recorder on Log.
    /// </summary>
    private const string Menu = """
        { 'objects': [
          { 'name': 'Log', 'components': [ { 'type': 'Recorder' } ] },
          { 'name': 'Voice', 'components': [ { 'type': 'Speaker', 'fields': { 'recorder': { 'ref': 'Log' } } } ] },
          { 'name': 'Canvas', 'components': [ { 'type': 'Canvas', 'fields': { 'sortingOrder': 2 } } ],
            'children': [
              { 'name': 'Row', 'components': [
                  { 'type': 'RectTransform', 'fields': { 'AnchorMin': [0, 0], 'AnchorMax': [1, 0], 'Pivot': [0.5, 0], 'SizeDelta': [0, 300] } },
                  { 'type': 'HorizontalLayoutGroup', 'fields': { 'padding': [20, 20, 10, 10], 'spacing': 40, 'childAlignment': 'MiddleCenter' } },
                  { 'type': 'CanvasGroup', 'fields': { 'alpha': 0.5 } } ],
                'children': [
                  { 'name': 'Play', 'components': [
                      { 'type': 'RectTransform', 'fields': { 'SizeDelta': [400, 200] } },
                      { 'type': 'Image', 'fields': { 'sprite': 'rounded:24', 'color': '#3366FF' } },
                      { 'type': 'Button', 'fields': { 'Interactable': true, 'pressedColor': [0.5, 0.5, 0.5, 1], 'onClick': [
                          { 'target': { 'ref': 'Voice', 'component': 'Speaker' }, 'method': 'Say', 'arg': 'play' } ] } } ],
                    'children': [
                      { 'name': 'Label', 'components': [
                          { 'type': 'RectTransform', 'fields': { 'AnchorMin': [0, 0], 'AnchorMax': [1, 1], 'SizeDelta': [0, 0] } },
                          { 'type': 'Text', 'fields': { 'text': 'Play', 'fontSize': 64, 'bold': true, 'alignment': 'MiddleCenter', 'color': '#FFFFFF' } } ] } ] },
                  { 'name': 'Dot', 'components': [
                      { 'type': 'RectTransform', 'fields': { 'SizeDelta': [100, 100] } },
                      { 'type': 'Image', 'fields': { 'sprite': 'circle', 'fillAmount': 0.25, 'fillOrigin': 'Right', 'preserveAspect': true } } ] }
                ] }
            ] }
        ] }
        """;

    [Fact]
    public void A_menu_scene_from_content_lays_out_and_its_button_runs_its_wired_actions()
    {
        using var content = new TempContent("scenes/Menu.json", Menu);
        content.Open();
        var runtime = content.Runtime;
        // The canvas ends up at half scale on this screen: the row's height of 300 becomes 150
        // pixels.
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        Assert.True(runtime.LoadSceneNow("Menu"), content.Errors);
        var scene = runtime.ActiveScene;
        // The point (190, 75) lies inside the Play button, which spans 135 to 335 across and 25 to
        // 125 up. Down and up both land there, which makes a click.
        var pointer = new ScriptedInputSource([new PointerEvent(0.1f, PointerEventType.Down, 190f, 75f), new PointerEvent(0.2f, PointerEventType.Up, 190f, 75f)]);
        InputSystem.Of(runtime).Source = pointer;
        // Twenty frames last a third of a second, enough to deliver the release at 0.2 s and run
        // the action.
        HeadlessRunner.Run(runtime, 20, 1f / 60f);

        // Row: 540 x 150 screen pixels along the bottom; children 400 + 40 + 100 = 540 reference wide, centred from 270 (screen 135).
        var play = scene.Find("Canvas/Row/Play")!;
        // Vertically, padding of 10 leaves 280 of the row's 300 units. Centring the 200-high
        // button gives 10 + 40 = 50 units, or 25 pixels.
        RectLayoutTests.AssertRect(new Rect(135f, 25f, 200f, 100f), play.GetComponent<RectTransform>()!.ScreenRect);
        // The dot follows at 270 + 400 + 40 = 710 units, or 355 pixels. Its bottom is at 10 + 90 =
        // 100 units, or 50 pixels.
        RectLayoutTests.AssertRect(new Rect(355f, 50f, 50f, 50f), scene.Find("Canvas/Row/Dot")!.GetComponent<RectTransform>()!.ScreenRect);
        var image = play.GetComponent<Image>()!;
        Assert.Equal(24f, image.sprite!.CornerRadius);
        // The image sets no alpha for this itself: the value comes from the CanvasGroup on the
        // parent row.
        Assert.Equal(0.5f, image.InheritedAlpha);
        // The hex pairs 33, 66 and FF are 51, 102 and 255 out of 255, which gives 0.2, 0.4 and 1.
        // Alpha is 1 when the text has no fourth pair.
        Assert.Equal(new Color(0.2f, 0.4f, 1f, 1f), image.color);
        var label = scene.Find("Canvas/Row/Play/Label")!.GetComponent<Text>()!;
        Assert.True(label.bold);
        // The label's anchors span its parent with no size added, so it must match the button's
        // rectangle exactly.
        RectLayoutTests.AssertRect(new Rect(135f, 25f, 200f, 100f), label.ScreenRect);
        Assert.Equal(ImageFillOrigin.Right, scene.Find("Canvas/Row/Dot")!.GetComponent<Image>()!.fillOrigin);

        // The recorded word joins the speaker's object name and the argument from the JSON. A
        // single entry shows that one click ran the action once.
        Assert.Equal(["Voice:play"], scene.Find("Log")!.GetComponent<Recorder>()!.Words);
    }

    /// <summary>
    /// Each case puts one faulty field into an otherwise valid image. The cases separate an unknown
    /// shape name, a missing file, a file with the wrong contents and an unreadable colour.
    /// </summary>
    [Theory]
    [InlineData("'sprite': 'triangle'", "Image.sprite: sprite 'triangle' is not a known shape and not a PNG file")]
    [InlineData("'sprite': 'sprites/none.png'", "Image.sprite: sprite file \"sprites/none.png\" not found")]
    [InlineData("'sprite': 'sprites/fake.png'", "Image.sprite: sprite file \"sprites/fake.png\" is not a PNG image")]
    [InlineData("'color': 'red'", "Image.color: expected a colour")]
    public void Bad_ui_fields_are_reported_with_the_object_and_field(string field, string expected)
    {
        using var content = new TempContent(
            "scenes/Bad.json",
            "{ 'objects': [ { 'name': 'Canvas', 'components': [ { 'type': 'Canvas' } ], 'children': [ { 'name': 'Icon', 'components': [ { 'type': 'Image', 'fields': { " + field + " } } ] } ] } ] }");
        // The file has to exist, so that its case fails on the contents and not on a missing file.
        content.Write("sprites/fake.png", "not a picture", raw: true);
        content.Open();

        Assert.False(content.Runtime.LoadSceneNow("Bad"));
        // The message must lead to the mistake: scene file, object path within the scene, then
        // component and field.
        Assert.Contains($"scenes/Bad.json: Canvas/Icon: {expected}", content.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_png_sprite_from_content_knows_its_size()
    {
        using var content = new TempContent(
            "scenes/Icon.json",
            "{ 'objects': [ { 'name': 'Icon', 'components': [ { 'type': 'Image', 'fields': { 'sprite': 'sprites/coin.png', 'preserveAspect': true } } ] } ] }");
        // The smallest valid PNG header: signature and the IHDR chunk of a 64 x 32 image.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 64, 0, 0, 0, 32, 8, 6, 0, 0, 0];
        Directory.CreateDirectory(Path.Combine(content.Root, "sprites"));
        // Written as bytes because the content is binary. There is no pixel data in it, so the
        // size can only come from the header.
        File.WriteAllBytes(Path.Combine(content.Root, "sprites", "coin.png"), png);
        content.Open();

        Assert.True(content.Runtime.LoadSceneNow("Icon"), content.Errors);
        var sprite = content.Runtime.ActiveScene.Find("Icon")!.GetComponent<Image>()!.sprite!;
        Assert.Equal(new Vector2(64f, 32f), sprite.Size);
        // The ratio is width over height: 64 / 32 = 2.
        Assert.Equal(2f, sprite.AspectRatio);
    }
}
