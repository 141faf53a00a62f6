/*
 * Turns pointer flags and interactability into one selection state, and that state into a tint on
 * a graphic. Pointer handlers and property setters change a flag, then ApplyState works out the
 * state's colour and StartTint either writes it at once or begins a fade. Update advances the fade
 * and also polls the state, which catches changes no handler reports. Derived controls such as
 * Button rely on IsInteractable before acting.
 */
namespace Engine;

/// <summary>
/// Base of the controls: it tracks the pointer over it and pressing it, and tints its target graphic with the
/// colour of its state (normal, highlighted, pressed, disabled). It is interactable only when it and every canvas
/// group above it allow it.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    [Copied] bool _interactable = true;
    [Copied] ColorBlock _colors = ColorBlock.defaultColorBlock;
    Color tintFrom = Color.white;
    Color tintTo = Color.white;
    float tintElapsed;
    bool tintFading;

    /// <summary>The graphic that shows the state tint; the graphic on this object when none is set.</summary>
    [Copied] public Graphic? targetGraphic;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyState(instant: false);
        }
    }

    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState(instant: true);
        }
    }

    /// <summary>Whether the control reacts: enabled, interactable and in interactable canvas groups.</summary>
    public bool IsInteractable()
    {
        // The attachment test comes before the walk up from transform. Enabled state is not tested
        // here, so Button checks isActiveAndEnabled itself.
        if (!_interactable || !isAttached) return false;
        CanvasGroup.Evaluate(transform, out _, out bool groupsAllow, out _);
        return groupsAllow;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            // The order is the priority: a held control that stops being interactable shows
            // Disabled, and a press wins over hovering.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    Graphic? tintTarget => targetGraphic ?? gameObject.GetComponent<Graphic>();

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        // Clearing both flags keeps a control disabled in mid-press from coming back as Pressed,
        // since OnEnable derives its tint from them.
        isPointerInside = false;
        isPointerDown = false;
        Graphic? g = tintTarget;
        if (g != null) g.tint = Color.white;
    }

    protected override void Update()
    {
        // Canvas groups can change what this control may do without telling it.
        Color wanted = TintFor(currentSelectionState);
        // Comparing with the fade's goal, not the graphic's current tint, keeps a running fade
        // from restarting every frame.
        if (wanted != tintTo) StartTint(wanted, instant: false);
        if (!tintFading) return;
        tintElapsed += Time.unscaledDeltaTime;
        // With a fadeDuration of 0.1, 0.025 seconds elapsed gives t = 0.25, a quarter of the way.
        // A duration of 0 or less skips the division and finishes in this frame.
        float t = _colors.fadeDuration > 0 ? Math.Clamp(tintElapsed / _colors.fadeDuration, 0f, 1f) : 1f;
        Graphic? g = tintTarget;
        if (g != null) g.tint = Color.Lerp(tintFrom, tintTo, t);
        if (t >= 1f) tintFading = false;
    }

    Color TintFor(SelectionState state)
    {
        Color c = state switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        return c * _colors.colorMultiplier;
    }

    protected void ApplyState(bool instant)
    {
        if (!isAttached) return;
        StartTint(TintFor(currentSelectionState), instant || _colors.fadeDuration <= 0);
    }

    void StartTint(Color target, bool instant)
    {
        Graphic? g = tintTarget;
        // The goal is recorded even without a graphic, so Update does not see a difference again
        // each frame.
        tintTo = target;
        if (g == null) return;
        if (instant)
        {
            g.tint = target;
            tintFading = false;
            return;
        }
        // Starting from the tint now showing lets a fade interrupted halfway turn towards its new
        // goal without a jump.
        tintFrom = g.tint;
        tintElapsed = 0;
        tintFading = true;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // isPointerDown is left alone, so a control still held stays Pressed after the pointer
        // leaves, until OnPointerUp.
        isPointerInside = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        ApplyState(instant: false);
    }
}
