using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Movement;

/// <summary>
/// Decides from contacts whether its object stands on the ground and reports each change as "Grounded"
/// (1.0 or 0.0) on its event manager, then calls the land or leave callback. A body's contact is ground when
/// any of its points has a normal with y above 0; leaving any ground contact makes the object airborne, and a
/// new ground contact lands it again even when it already stands. A character controller stays grounded
/// only while ground hits come at least every other frame; hitting a wall or a ceiling lifts it at once.
/// </summary>
[VUKCategory("Movement")]
[VUKDescription("Tells whether the player stands on the ground, from its contacts.")]
public class PlayerGrounded : Behaviour
{
    public const string GROUNDED_EVENT = "Grounded";

    public string? groundTag;
    [NonSerializedField] public Action? leaveGroundCallback;
    [NonSerializedField] public Action? landCallback;
    public bool onGround;
    [NonSerializedField] public VUKEventManager? eventManager;

    // Made with the component, so contacts that come before Setup are counted.
    [NonSerializedField] public List<GameObject> nonGroundCollisions = new();
    [NonSerializedField] public List<GameObject> groundCollisions = new();
    [NonSerializedField] public CharacterController? controller;

    /// <summary>Frames since the last ground hit of the character controller; it stops counting at 2.</summary>
    [NonSerializedField] public int jumpCount;

    public bool Grounded => onGround;

    /// <summary>Stores the settings, forgets every earlier contact and takes the object's character controller.</summary>
    public void Setup(string? tag, Action? leaveGroundAction, Action? landAction, VUKEventManager? manager)
    {
        groundTag = tag;
        leaveGroundCallback = leaveGroundAction;
        landCallback = landAction;
        eventManager = manager;
        nonGroundCollisions = new List<GameObject>();
        groundCollisions = new List<GameObject>();
        controller = GetComponent<CharacterController>();
    }

    public void SetGrounded(bool grounded)
    {
        if (onGround == grounded) return;
        if (grounded) Land();
        else Leave();
    }

    /// <summary>The jump controller lifts the player this way at a jump's first frame: no event, no callback.</summary>
    internal void ClearGroundedSilently() => onGround = false;

    protected override void Awake() => controller = GetComponent<CharacterController>();

    protected override void Update()
    {
        if (!controller.Exists()) return;
        if (jumpCount < 2) jumpCount++;
        if (jumpCount >= 2 && onGround) Leave();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var ground = false;
        for (var i = 0; i < collision.ContactCount && !ground; i++) ground = collision.GetContact(i).Normal.Y > 0f;
        ContactBegan(collision.GameObject, ground);
    }

    protected override void OnCollisionExit(Collision collision) => ContactEnded(collision.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var ground = false;
        for (var i = 0; i < collision.ContactCount && !ground; i++) ground = collision.GetContact(i).Normal.Y > 0f;
        ContactBegan(collision.GameObject, ground);
    }

    protected override void OnCollisionExit2D(Collision2D collision) => ContactEnded(collision.GameObject);

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (hit.Normal.Y > 0f)
        {
            jumpCount = 0;
            if (!onGround) Land();
        }
        else if (onGround)
        {
            Leave();
        }
    }

    private bool Ignores(GameObject other) => !string.IsNullOrEmpty(groundTag) && other.Tag != groundTag;

    private void ContactBegan(GameObject other, bool ground)
    {
        if (Ignores(other)) return;
        if (!ground)
        {
            if (!nonGroundCollisions.Contains(other)) nonGroundCollisions.Add(other);
            return;
        }
        nonGroundCollisions.Remove(other);
        if (!groundCollisions.Contains(other)) groundCollisions.Add(other);
        Land();
    }

    private void ContactEnded(GameObject other)
    {
        if (Ignores(other)) return;
        if (nonGroundCollisions.Contains(other) && !groundCollisions.Contains(other))
        {
            nonGroundCollisions.Remove(other);
            return;
        }
        groundCollisions.Remove(other);
        Leave();
    }

    private void Land()
    {
        onGround = true;
        eventManager?.FireEvent(GROUNDED_EVENT, 1.0f);
        landCallback?.Invoke();
    }

    private void Leave()
    {
        onGround = false;
        eventManager?.FireEvent(GROUNDED_EVENT, 0.0f);
        leaveGroundCallback?.Invoke();
    }
}
