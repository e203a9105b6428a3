namespace Korvane.Engine;

/// <summary>Calls a message on every live behaviour of an active object; an exception is logged and the others still get the message.</summary>
internal static class MessageDispatch
{
    public static void Send(GameObject? go, Action<Behaviour> call)
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var c in go.components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                call(b);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, b);
            }
        }
    }

    /// <summary>The collider's object, and the body's object when the collider sits on a child of it.</summary>
    public static void SendToColliderAndBody(GameObject colliderObject, GameObject? bodyObject, Action<Behaviour> call)
    {
        Send(colliderObject, call);
        if (bodyObject is not null && bodyObject != colliderObject) Send(bodyObject, call);
    }
}
