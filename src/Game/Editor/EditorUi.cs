/*
 * Makes the editor's UI objects in code from a few building blocks: Rect creates a placed object,
 * Panel adds an image to one, Label adds text that fills its parent, and Button combines two
 * panels, a label and click handling. EditorScreen calls them while it is constructed. The
 * EditorButton that Button returns keeps the parts together, and LevelEditor uses it afterwards to
 * change text, colours and state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.UI;
using UI;

namespace Editor;

/// <summary>
/// Builds the editor's controls in the menus' style: rounded white cards with a soft shadow, bold grey-blue labels,
/// yellow for the main action. Positions are reference pixels (1080 x 1920) from the given anchor.
/// </summary>
public sealed class EditorUi(Runtime runtime, Transform canvas, DiContainer container)
{
    public static readonly Color Card = Hex("#FFFFFFE6");
    public static readonly Color Ink = Hex("#4A5275");
    public static readonly Color Muted = Hex("#8A91AD");
    public static readonly Color Primary = Hex("#FFC93C");
    public static readonly Color PrimaryInk = Hex("#7A4B00");
    public static readonly Color Chosen = Hex("#5B7BFF");
    public static readonly Color Shadow = Hex("#1B2A6B40");

    public Transform Canvas => canvas;

    /// <summary>
    /// A string that can't be parsed gives white instead of an exception, so a mistyped colour
    /// shows up only on screen.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    public RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        // One point serves as both anchors, so size is the real size and the rect doesn't stretch
        // with its parent.
        rect.Set(anchor, anchor, pivot, position, size);
        return rect;
    }

    public Image Panel(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color, float radius = 40f)
    {
        var rect = Rect(parent, name, anchor, pivot, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = radius > 0f ? Sprite.RoundedRectangle(radius) : Sprite.Rectangle;
        return image;
    }

    public Text Label(Transform parent, string name, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        // Anchored to opposite corners with no extra size, so the text area follows the parent: to
        // place a label, place its parent.
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = true;
        label.alignment = alignment;
        // Lets the pointer reach the button or card behind the text.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button with a shadow under it; <paramref name="onClick"/> runs on each completed click.</summary>
    public EditorButton Button(Transform parent, string name, string text, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Action onClick, bool primary = false, float fontSize = 40f)
    {
        // The shadow is a sibling of the face, eight pixels lower. Both take their radius from the
        // height (100 gives about 41.7), so their outlines match.
        var shadow = Panel(parent, name + "Shadow", anchor, pivot, position + new Vector2(0f, -8f), size, Shadow, size.Y / 2.4f);
        shadow.raycastTarget = false;
        var image = Panel(parent, name, anchor, pivot, position, size, primary ? Primary : Card, size.Y / 2.4f);
        var button = image.GameObject.AddComponent<ActionButton>();
        button.buttonAudioClipIndex = 1;
        button.highlightedColor = Hex("#F2F4FF");
        button.pressedColor = Hex("#D5DBF5");
        image.GameObject.AddComponent<PressScale>();
        var label = Label(image.Transform, "Label", text, fontSize, primary ? PrimaryInk : Ink);
        container.Inject(button);
        button.OnButtonSubmitted += _ => onClick();
        return new EditorButton(button, image, label, shadow);
    }
}

/// <summary>One editor button and its parts, so the editor can relabel, recolour or disable it.</summary>
public sealed record EditorButton(ActionButton Button, Image Face, Text Label, Image Shadow)
{
    public void SetVisible(bool visible)
    {
        // The shadow is a separate object and would stay on screen if only the face were hidden.
        Face.GameObject.SetActive(visible);
        Shadow.GameObject.SetActive(visible);
    }

    public void SetEnabled(bool enabled)
    {
        Button.Interactable = enabled;
        // The face colour tells a main button from a plain one, so recolour the face before
        // calling this. SetChosen writes the same label colour, and the later call wins.
        Label.color = enabled ? (Face.color == EditorUi.Primary ? EditorUi.PrimaryInk : EditorUi.Ink) : EditorUi.Muted;
    }

    public void SetChosen(bool chosen)
    {
        // Turning it off restores the plain card colours, not those of a main button.
        Face.color = chosen ? EditorUi.Chosen : EditorUi.Card;
        Label.color = chosen ? Color.White : EditorUi.Ink;
    }
}
