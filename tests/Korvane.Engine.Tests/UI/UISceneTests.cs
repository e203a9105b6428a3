/*
 * Loads canvases written as JSON and checks that the widgets in them are laid out, wired and
 * limited as authored. No UIRig is built, since each scene brings its own canvas and, where clicks
 * are needed, its own event system; only the rig's static input is borrowed. The constructor
 * resets the engine and fixes the screen at 800×600 before a test loads its scene. Tests that
 * depend on layout or pointer input then step the engine, while the others read the values
 * straight after loading.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class UISceneTests
{
    public UISceneTests()
    {
        EngineLoop.Reset();
        Camera.ScreenSizeProvider = static () => (800, 600);
    }

    /// <summary>
    /// The reference resolution is half the 800×600 screen, so one canvas unit is two pixels. The
    /// numeric ids exist for the "ref" entries, which may name the object itself (the button's
    /// graphic) or one declared later (the slider's fill, id 4), so references can be resolved only
    /// once the objects exist. The zero fade duration lets the pressed colour show in the same step
    /// as the press.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "EventSystem", "components": [ { "type": "EventSystem" } ] },
      { "name": "Canvas", "layer": "UI", "components": [
          { "type": "RectTransform" },
          { "type": "Canvas", "sortingOrder": 2 },
          { "type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [400, 300] },
          { "type": "GraphicRaycaster" } ],
        "children": [
          { "id": 1, "name": "Panel", "components": [
              { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [150, 0] },
              { "type": "Image", "color": "#202020" },
              { "type": "VerticalLayoutGroup", "padding": { "left": 5, "right": 5, "top": 10, "bottom": 0 }, "spacing": 5,
                "childForceExpandHeight": false } ],
            "children": [
              { "id": 2, "name": "Button", "components": [
                  { "type": "RectTransform" },
                  { "type": "Image" },
                  { "type": "LayoutElement", "preferredHeight": 30 },
                  { "type": "Button", "targetGraphic": { "ref": 2, "component": "Image" },
                    "colors": { "pressedColor": "#FF0000", "fadeDuration": 0 } } ] },
              { "id": 3, "name": "Slider", "components": [
                  { "type": "RectTransform" },
                  { "type": "LayoutElement", "preferredHeight": 20 },
                  { "type": "Slider", "minValue": 0, "maxValue": 10, "wholeNumbers": true, "value": 4,
                    "fillRect": { "ref": 4, "component": "RectTransform" } } ],
                "children": [ { "id": 4, "name": "Fill", "components": [ { "type": "RectTransform", "sizeDelta": [0, 0] }, { "type": "Image" } ] } ] }
            ] }
        ] }
    ] }
    """;

    [Fact]
    public void AnAuthoredCanvasScalesLaysOutAndTakesClicks()
    {
        var scene = SceneManager.LoadSceneFromJson("UI", Scene);
        Assert.NotNull(scene);
        EngineLoop.Step();

        var canvas = GameObject.Find("Canvas")!.GetComponent<Canvas>()!;
        Assert.Equal(2f, canvas.ScaleFactor);
        // The canvas measures itself in its own units: 800 / 2 by 600 / 2.
        Assert.Equal(new Vector2(400, 300), canvas.RectTransform.Size);

        // The panel is 150 canvas units wide (300 pixels) and full height; the button sits 10 units below its top.
        var button = GameObject.Find("Button")!;
        var rect = button.GetComponent<RectTransform>()!.WorldRect;
        // Left padding 5 becomes x = 10, and the width is 150 - 5 - 5 = 140 units, or 280 pixels.
        // The top padding of 10 units takes 20 pixels and the preferred height of 30 takes 60,
        // which puts the lower edge at 520.
        Assert.Equal(new Rect(10, 600 - 20 - 60, 280, 60), rect);

        var slider = GameObject.Find("Slider")!.GetComponent<Slider>()!;
        Assert.Equal(4f, slider.Value);
        // The fill shows the value through its anchor: 4 on a range of 0 to 10 is 0.4 of the
        // width.
        Assert.Equal(new Vector2(0.4f, 1f), slider.FillRect!.AnchorMax);

        var clicked = 0;
        button.GetComponent<Button>()!.OnClick.AddListener(() => clicked++);
        UIRig.Input.PointerPosition = rect.Center;
        UIRig.Input.PressMouseButton(0);
        EngineLoop.Step();
        // Checked while the button is still held, as the click is counted only after the release
        // below.
        Assert.Equal(Color.Red, button.GetComponent<Image>()!.TintColor);
        UIRig.Input.ReleaseMouseButton(0);
        EngineLoop.Step();
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void ACopiedWidgetGetsNoneOfTheOriginalsListeners()
    {
        SceneManager.LoadSceneFromJson("UI", Scene);
        var original = GameObject.Find("Button")!.GetComponent<Button>()!;
        var calls = 0;
        original.OnClick.AddListener(() => calls++);
        var copy = EngineObject.Instantiate(original);
        // A shared event object would make a listener added to one button run for the other as
        // well, so the copy needs its own, and an empty one. Plain settings such as the colours do
        // carry over.
        Assert.NotSame(original.OnClick, copy.OnClick);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        Assert.Equal(original.Colors.PressedColor, copy.Colors.PressedColor);
    }

    /// <summary>
    /// The button is 100×40 at the screen's lower-left corner, so a press at (20, 20) hits it. Its
    /// two calls set a property and call a method, each with a fixed argument written as text; a
    /// "ref" without a component targets the object itself. The slider's calls give no argument and
    /// so receive the event's value, and the second names a member that does not exist.
    /// </summary>
    private const string Wired = """
    { "objects": [
      { "name": "EventSystem", "components": [ { "type": "EventSystem" } ] },
      { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" }, { "type": "GraphicRaycaster" } ],
        "children": [
          { "id": 1, "name": "Status", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "idle" } ] },
          { "id": 2, "name": "Panel", "components": [ { "type": "RectTransform" } ] },
          { "name": "Button", "components": [
              { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [100, 40] },
              { "type": "Image" },
              { "type": "Button", "onClick": { "calls": [
                  { "target": { "ref": 1, "component": "Text" }, "method": "Value", "argument": "clicked" },
                  { "target": { "ref": 2 }, "method": "SetActive", "argument": "false" } ] } } ] },
          { "name": "Slider", "components": [
              { "type": "RectTransform" },
              { "type": "Slider", "onValueChanged": { "calls": [
                  { "target": { "ref": 1, "component": "Text" }, "method": "Value" },
                  { "target": { "ref": 1, "component": "Text" }, "method": "NoSuchThing" } ] } } ] }
        ] }
    ] }
    """;

    [Fact]
    public void ListenersWrittenInTheSceneRunWithTheirArgumentOrTheEventsValue()
    {
        SceneManager.LoadSceneFromJson("UI", Wired);
        EngineLoop.Step();
        var status = GameObject.Find("Status")!.GetComponent<Text>()!;

        UIRig.Input.PointerPosition = new Vector2(20, 20);
        UIRig.Input.PressMouseButton(0);
        EngineLoop.Step();
        UIRig.Input.ReleaseMouseButton(0);
        EngineLoop.Step();
        Assert.Equal("clicked", status.Value);
        // The second call has turned the panel off, and Find does not return inactive objects.
        Assert.Null(GameObject.Find("Panel"));

        // Capture must start before the value changes, because the listeners run inside that
        // assignment.
        using var log = EngineLog.Capture();
        GameObject.Find("Slider")!.GetComponent<Slider>()!.Value = 0.5f;
        // The float arrives as text, since the target property is a string. The unknown member
        // after it is reported in the log and throws nothing into the assignment.
        Assert.Equal("0.5", status.Value);
        Assert.True(log.Contains("has no public method or property 'NoSuchThing'"));
    }

    /// <summary>
    /// Out-of-range values in the JSON are corrected while loading, so the test reads them without
    /// stepping the engine.
    /// </summary>
    [Fact]
    public void AuthoredValuesAreHeldToTheWidgetsRules()
    {
        SceneManager.LoadSceneFromJson("UI", """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ], "children": [
            { "name": "Slider", "components": [ { "type": "RectTransform" }, { "type": "Slider", "minValue": 0, "maxValue": 5, "value": 9 } ] },
            { "name": "Dropdown", "components": [ { "type": "RectTransform" },
                { "type": "Dropdown", "value": 4, "options": [ { "text": "a" }, { "text": "b" } ] } ] },
            { "name": "Field", "components": [ { "type": "RectTransform" },
                { "type": "InputField", "contentType": "IntegerNumber", "characterLimit": 3, "text": "12a345" } ] } ] } ] }
        """);
        Assert.Equal(5f, GameObject.Find("Slider")!.GetComponent<Slider>()!.Value);
        // Index 4 is beyond the two options and becomes the last valid index, 1.
        Assert.Equal(1, GameObject.Find("Dropdown")!.GetComponent<Dropdown>()!.Value);
        // The letter is dropped before the limit of 3 is counted; cutting first would leave "12a"
        // and then "12".
        Assert.Equal("123", GameObject.Find("Field")!.GetComponent<InputField>()!.Text);
    }
}
