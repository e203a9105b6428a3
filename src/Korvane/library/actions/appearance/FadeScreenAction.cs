using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fades a window, or a full-screen overlay of its own, out (transparent to covered) or in (covered to
/// transparent) over a duration. The own overlay is made on demand, outlives scene loads, and is destroyed
/// at the end of a fade in, so a fade out before a scene load and a fade in after it pair up.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Fades a window or a full-screen overlay in or out over a duration.")]
public class FadeScreenAction : VUKAction
{
    public const string CANVASNAME = "FADECANVAS";
    public const string IMAGENAME = "FADEIMAGE";

    public VUKTarget canvasGroup = new(VUKTargetType.None);
    public FadeType fadeType = FadeType.Out;
    public ColorValue fadeColor = new(new Color(0f, 0f, 0f, 1f));
    public TextureValue fadeTexture = new();
    public FloatValue fadeDuration = new();
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public IntegerValue sortingLayer = new(999);

    [NonSerializedField] public float _fadeDuration;
    [NonSerializedField] public CanvasGroup? _canvasGroup;
    [NonSerializedField] public bool destroyOnFadeIn;

    private Coroutine? fade;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "window", "fadeColor", "fadeTexture", "fadeDuration", "sortingLayer" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var seconds = fadeDuration is null ? 0f : MathF.Abs(fadeDuration.GetValue(context));
        // A duration that is not a number jumps to the end, as a zero one does.
        _fadeDuration = float.IsNaN(seconds) ? 0f : seconds;
        // Only the own overlay is ever destroyed; a chosen window never is.
        destroyOnFadeIn = false;
        var existing = GameObject.Find(CANVASNAME);

        GameObject faded;
        RawImage? image = null;
        if (canvasGroup is not null && canvasGroup.type != VUKTargetType.None)
        {
            var window = canvasGroup.First(context);
            if (window is null)
            {
                EngineLog.Warning("Could not find window to fade.", this);
                return run;
            }
            faded = window;
        }
        else
        {
            if (existing is not null)
            {
                faded = existing;
                image = existing.Transform.Find(IMAGENAME)?.GameObject.GetComponent<RawImage>();
            }
            else
            {
                faded = CreateOverlay(context, out image);
            }
            EngineObject.DontDestroyOnLoad(faded);
            destroyOnFadeIn = true;
        }

        // A window without a group-wide opacity gets one, so that it can fade at all.
        _canvasGroup = faded.GetOrAddComponent<CanvasGroup>();
        if (image is not null)
        {
            image.Color = fadeColor is null ? new Color(0f, 0f, 0f, 1f) : fadeColor.GetValue(context);
            image.Texture = fadeTexture?.GetValue(context);
        }

        fade = StartCoroutine(Fade());
        // On an inactive object no task starts (the engine warns); the run must still end.
        if (fade is null && IsRunning) Stop();
        // A zero duration has already finished inside StartCoroutine.
        if (!IsRunning) fade = null;
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        var task = fade;
        fade = null;
        if (task is not null) StopCoroutine(task);
        return base.Stop();
    }

    private GameObject CreateOverlay(VUKContext context, out RawImage image)
    {
        var overlay = new GameObject(CANVASNAME);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingLayer is null ? 999 : sortingLayer.GetValue(context);
        overlay.AddComponent<CanvasScaler>();
        overlay.AddComponent<CanvasGroup>();

        var imageObject = new GameObject(IMAGENAME);
        imageObject.Transform.SetParent(overlay.Transform, false);
        image = imageObject.AddComponent<RawImage>();
        var rect = image.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        return overlay;
    }

    private IEnumerator Fade()
    {
        var group = _canvasGroup!;
        var fadingIn = fadeType == FadeType.In;
        group.Alpha = (int)fadeType;
        if (_fadeDuration == 0f)
        {
            group.Alpha = MathF.Abs(group.Alpha - 1f);
        }
        else
        {
            var progress = 0f;
            do
            {
                progress += Time.DeltaTime / _fadeDuration;
                var at = fadingIn ? 1f - progress : progress;
                group.Alpha = curve is null ? at : curve.Evaluate(at);
                yield return new WaitForEndOfFrame();
            }
            while (progress < 1f && group.Exists());
        }

        fade = null;
        if (fadingIn && destroyOnFadeIn && group.Exists()) EngineObject.Destroy(group.GameObject);
        Stop();
    }
}
