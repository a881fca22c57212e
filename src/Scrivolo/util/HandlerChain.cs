namespace Scrivolo.Util;

/// <summary>Handlers of a variant delegate type brought to one exact type, so they can stand in one chain.</summary>
static class HandlerChain
{
    /// <summary>
    /// <paramref name="handler"/> as a delegate of exactly <typeparamref name="D"/>. A handler of a wider type that
    /// the callback accepts (a <c>Callback&lt;object&gt;</c> given as a <c>Callback&lt;string&gt;</c>) is rebuilt on
    /// the same targets and methods; delegates cannot be combined across types, and the rebuilt one still equals a
    /// later rebuild of the same handler, so it can be removed again.
    /// </summary>
    public static D? Exact<D>(D? handler) where D : Delegate
    {
        if (handler == null || handler.GetType() == typeof(D)) return handler;
        Delegate? chain = null;
        foreach (var d in handler.GetInvocationList())
            chain = Delegate.Combine(chain, Delegate.CreateDelegate(typeof(D), d.Target, d.Method));
        return (D?)chain;
    }
}
