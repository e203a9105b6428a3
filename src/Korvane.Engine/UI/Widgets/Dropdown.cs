/*
 * Keeps a chosen index into a list of options, mirrors it in a caption and builds a temporary list
 * to pick from. Show creates a blocker and then the list under the root canvas, with one
 * DropdownItem per option. A click on a row goes through Choose, which sets Value and then calls
 * Hide. Set is the common path for Value and SetValueWithoutNotify, and RefreshShownValue copies
 * the result to the caption. The list and blocker are not children of the dropdown, so disabling
 * or destroying it must call Hide.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>. The caption shows the chosen option; clicking or submitting opens
/// a list of the options over everything else on the canvas, with a full-screen blocker behind it that
/// closes the list when clicked. Choosing a row sets <see cref="Value"/> and closes the list.
/// <see cref="Value"/> is clamped to the options (0 when there are none); <see cref="OnValueChanged"/>
/// fires for every change, also from code.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    [SerializeField] private Text? captionText;
    [SerializeField] private Image? captionImage;
    [SerializeField] private List<OptionData> options = new();
    /// <summary>
    /// Index of the chosen option. Code that looks up an option passes it through Clamp first,
    /// because the options can shrink without this changing.
    /// </summary>
    [SerializeField] private int value;
    [SerializeField] private float itemHeight;
    [SerializeField] private float maxListHeight = 200f;
    [SerializeField] private int itemFontSize;
    [SerializeField] private Color listColor = Color.White;
    [SerializeField] private Color itemTextColor = new(0.196f, 0.196f, 0.196f);
    [SerializeField] private UIEvent<int> onValueChanged = new();

    /// <summary>
    /// Both objects are made by Show and dropped by Hide; IsExpanded looks at the list alone.
    /// </summary>
    private GameObject? list;
    private GameObject? blocker;

    public UIEvent<int> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<int>(); }

    public Text? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }

    public Image? CaptionImage { get => captionImage; set { captionImage = value; RefreshShownValue(); } }

    /// <summary>The options; after changing the list directly call <see cref="RefreshShownValue"/>.</summary>
    public List<OptionData> Options
    {
        get => options;
        set
        {
            options = value ?? new List<OptionData>();
            RefreshShownValue();
        }
    }

    public int Value
    {
        get => value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Height of a row of the open list; 0 uses the dropdown's own height.</summary>
    public float ItemHeight { get => itemHeight; set => itemHeight = Math.Max(0f, value); }

    /// <summary>The open list scrolls when its rows would be taller than this.</summary>
    public float MaxListHeight { get => maxListHeight; set => maxListHeight = Math.Max(1f, value); }

    /// <summary>Font size of the rows; 0 uses the caption's.</summary>
    public int ItemFontSize { get => itemFontSize; set => itemFontSize = Math.Max(0, value); }

    public Color ListColor { get => listColor; set => listColor = value; }

    public Color ItemTextColor { get => itemTextColor; set => itemTextColor = value; }

    public bool IsExpanded => list.Exists();

    /// <summary>The open list, while it is open.</summary>
    public GameObject? List => list.Exists() ? list : null;

    public void SetValueWithoutNotify(int input) => Set(input, sendCallback: false);

    public void AddOptions(IEnumerable<string> labels)
    {
        foreach (var l in labels) options.Add(new OptionData(l));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<Sprite?> images)
    {
        foreach (var i in images) options.Add(new OptionData("", i));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        // A null entry becomes an empty option, so later reads of its text and image work.
        foreach (var d in data) options.Add(d ?? new OptionData());
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>
    /// The empty case comes first because Math.Clamp throws when the upper bound, here -1, is below
    /// the lower. With three options, 7 becomes 2 and -4 becomes 0.
    /// </summary>
    private int Clamp(int v) => options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);

    private void Set(int input, bool sendCallback)
    {
        var v = Clamp(input);
        // Compares after clamping, so with three options and the last chosen, setting 9 is no
        // change and fires nothing. The caption is still refreshed, as the option's text or image
        // may have been edited.
        if (v == value)
        {
            RefreshShownValue();
            return;
        }
        value = v;
        RefreshShownValue();
        // Invoked last, so listeners already see the new value and caption.
        if (sendCallback) onValueChanged.Invoke(value);
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        if (GameObject is null) return;
        var option = options.Count > 0 ? options[Clamp(value)] : null;
        if (captionText.Exists()) captionText!.Value = option?.Text ?? "";
        if (captionImage.Exists())
        {
            captionImage!.Sprite = option?.Image;
            // An enabled image without a sprite would draw as a plain coloured rectangle, so it is
            // switched off.
            captionImage.Enabled = option?.Image is not null;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // A saved index may lie outside the options, so it is brought into range before the
        // caption shows it.
        value = Clamp(value);
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected internal override void OnDestroy() => Hide();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list of options (when interactable and not open yet).</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        var canvas = Canvas.Of(GameObject)?.RootCanvas;
        if (canvas is null)
        {
            EngineLog.Warning("Dropdown '" + Name + "' is not under a canvas and cannot open its list.", this);
            return;
        }

        // Created before the list, because later siblings are drawn on top: the blocker covers the
        // canvas and the list covers the blocker.
        blocker = new GameObject("Blocker");
        blocker.Transform.SetParent(canvas.Transform, false);
        var blockerRect = blocker.AddComponent<RectTransform>();
        // Anchors at opposite corners with zero size stretch it over the whole canvas.
        blockerRect.SetAll(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var blockerImage = blocker.AddComponent<Image>();
        // Invisible, but still a graphic that the pointer can hit.
        blockerImage.Color = Color.Clear;
        var blockerButton = blocker.AddComponent<Button>();
        blockerButton.Transition = SelectableTransition.None;
        blockerButton.Navigation.Mode = NavigationMode.None;
        blockerButton.OnClick.AddListener(Hide);

        // The list hangs below the dropdown, as wide as it, in canvas units.
        var own = RectTransform;
        // World rectangles are in pixels, so dividing by the scale gives canvas units: 60 pixels
        // at scale 2 is 30 units. The floor avoids dividing by zero.
        var scale = Math.Max(1e-6f, canvas.ScaleFactor);
        var rowHeight = itemHeight > 0f ? itemHeight : Math.Max(1f, own.WorldRect.Height / scale);
        var width = own.WorldRect.Width / scale;
        var contentHeight = rowHeight * options.Count;
        var listHeight = Math.Min(contentHeight, maxListHeight);
        var corner = own.WorldRect;
        // The list's top left corner, in pixels, starting at the dropdown's bottom left. At scale
        // 1, a dropdown from y 50 to 80 with a 200 high list would reach -150, so the top moves to
        // 280 and the list spans 80 to 280.
        var top = new Vector2(corner.X, corner.Y);
        // Open upwards when the list would leave the bottom of the screen.
        if (corner.Y - listHeight * scale < 0f) top = new Vector2(corner.X, corner.YMax + listHeight * scale);

        list = new GameObject("Dropdown List");
        list.Transform.SetParent(canvas.Transform, false);
        var listRect = list.AddComponent<RectTransform>();
        // The pivot is the top left corner, so the position set next places that corner.
        listRect.SetAll(Vector2.Zero, Vector2.Zero, new Vector2(0f, 1f), new Vector2(width, listHeight), Vector2.Zero);
        list.Transform.Position = new Vector3(top, 0f);
        list.AddComponent<Image>().Color = listColor;
        // Clips the rows that are scrolled out of the list.
        list.AddComponent<RectMask2D>();
        var scrollRect = list.AddComponent<ScrollRect>();
        scrollRect.Horizontal = false;
        scrollRect.MovementType = ScrollMovementType.Clamped;
        scrollRect.ScrollSensitivity = rowHeight;

        var content = new GameObject("Content");
        content.Transform.SetParent(list.Transform, false);
        var contentRect = content.AddComponent<RectTransform>();
        // Stretched to the list's width and hung from its top edge, so the content extends
        // downwards.
        contentRect.SetAll(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, contentHeight), Vector2.Zero);
        scrollRect.Content = contentRect;

        var fontSize = itemFontSize > 0 ? itemFontSize : captionText.Exists() ? captionText!.FontSize : 14;
        DropdownItem? current = null;
        for (var i = 0; i < options.Count; i++)
        {
            var item = new GameObject("Item " + i + ": " + options[i].Text);
            item.Transform.SetParent(content.Transform, false);
            var itemRect = item.AddComponent<RectTransform>();
            // Rows stack downwards from the top: with a height of 30, row 2 sits at -60.
            itemRect.SetAll(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, rowHeight), new Vector2(0f, -rowHeight * i));
            var background = item.AddComponent<Image>();
            background.Color = i == Clamp(value) ? new Color(0.85f, 0.85f, 0.85f) : Color.White;
            var row = item.AddComponent<DropdownItem>();
            row.Owner = this;
            row.Index = i;
            // A copy for each row is needed, since the lambdas would otherwise share the loop
            // variable and all see its final value, options.Count.
            var index = i;
            row.OnClick.AddListener(() => Choose(index));
            if (i == Clamp(value)) current = row;

            var label = new GameObject("Item Label");
            label.Transform.SetParent(item.Transform, false);
            var labelRect = label.AddComponent<RectTransform>();
            // With stretched anchors, a width of -20 leaves a margin of 10 on each side.
            labelRect.SetAll(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-20f, 0f), new Vector2(0f, 0f));
            var text = label.AddComponent<Text>();
            text.Value = options[i].Text;
            text.FontSize = fontSize;
            text.Color = itemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            // Lets the pointer reach the row behind the label.
            text.RaycastTarget = false;
        }
        // Scrolls the chosen row to the top where the content allows; 1 is the top and 0 the
        // bottom. Ten rows of 30 in a 200 high list leave 100 to scroll, so row 2 gives 0.4 and
        // row 5 is clamped to 0. When everything fits, the check also avoids dividing by zero.
        if (current is not null && contentHeight > listHeight)
            scrollRect.VerticalNormalizedPosition = 1f - Math.Clamp(current.Index * rowHeight / (contentHeight - listHeight), 0f, 1f);
        // Selecting the row sends submit and cancel to it instead of the dropdown.
        current?.Select();
    }

    /// <summary>Closes the list, if open, and gives the selection back to the dropdown.</summary>
    public void Hide()
    {
        // Read before the fields are cleared, because IsExpanded depends on the list. Calling this
        // on a closed dropdown therefore leaves the selection alone.
        var wasOpen = IsExpanded;
        if (list.Exists()) EngineObject.Destroy(list);
        if (blocker.Exists()) EngineObject.Destroy(blocker);
        list = null;
        blocker = null;
        // Skipped while the event system is in the middle of changing the selection, so that no
        // second change starts inside the first.
        if (wasOpen && IsActive() && EventSystem.Current is { AlreadySelecting: false } es) es.SetSelectedGameObject(GameObject);
    }

    private void Choose(int index)
    {
        // Listeners of a changed value run here, while the list is still open; it closes
        // afterwards even if the same row was chosen again.
        Value = index;
        Hide();
    }
}
