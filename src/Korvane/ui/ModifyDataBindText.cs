namespace Korvane.VUK;

/// <summary>
/// Changes the text a bind on the same object shows: each of prefix, body and postfix that its flags select,
/// and then the joined text. <see cref="callback"/> re-renders the bind, for modifiers that change over time.
/// </summary>
[VUKCategory("UI")]
public abstract class ModifyDataBindText : VUKComponent
{
    public bool changePrefix = true;
    public bool changeBody = true;
    public bool changePostfix = true;

    /// <summary>Re-renders the owning bind; set by the bind when it is created.</summary>
    protected internal Action? callback;

    public abstract string ModifyText(VUKContext context, string text);

    /// <summary>The joined text as shown; unchanged by default.</summary>
    public virtual string ModifyFullText(VUKContext context, string text) => text;

    public string ModifyPrefix(VUKContext context, string text) => changePrefix ? ModifyText(context, text) : text;

    public string ModifyBody(VUKContext context, string text) => changeBody ? ModifyText(context, text) : text;

    public string ModifyPostfix(VUKContext context, string text) => changePostfix ? ModifyText(context, text) : text;

    public void RegisterCallback(Action cb) => callback = cb;
}
