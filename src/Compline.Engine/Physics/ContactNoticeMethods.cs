// Which contact notices a component type overrides, cached per type, so delivering a
// notice skips the components that would do nothing with it.
using System.Collections.Concurrent;
using System.Reflection;

namespace Compline.Engine;

/// <summary>
/// Finds by reflection which contact callbacks a component type overrides and keeps them as a bit
/// mask. A nonzero AND of Of(type) and FlagOf(kind) means the type handles that notice.
/// </summary>
[Flags]
internal enum ContactNotices
{
    None = 0,
    /// <summary>
    /// Separate bits, so a type overriding OnTriggerEnter and OnCollisionExit gets 1 | 32 = 33.
    /// </summary>
    TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4,
    CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
}

internal static class ContactNoticeMethods
{
    static readonly ConcurrentDictionary<Type, ContactNotices> s_flags = new();

    /// <summary>
    /// Threads racing on a new type may each run the lambda, but their masks are equal and one is
    /// kept.
    /// </summary>
    public static ContactNotices Of(Type type) => s_flags.GetOrAdd(type, static t =>
    {
        var f = ContactNotices.None;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider))) f |= ContactNotices.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider))) f |= ContactNotices.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider))) f |= ContactNotices.TriggerExit;
        if (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision))) f |= ContactNotices.CollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionStay), typeof(Collision))) f |= ContactNotices.CollisionStay;
        if (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision))) f |= ContactNotices.CollisionExit;
        return f;
    });

    /// <summary>
    /// CollisionExit is the fallback arm, so a NoticeKind added without its own arm would map to
    /// it.
    /// </summary>
    public static ContactNotices FlagOf(NoticeKind kind) => kind switch
    {
        NoticeKind.TriggerEnter => ContactNotices.TriggerEnter,
        NoticeKind.TriggerStay => ContactNotices.TriggerStay,
        NoticeKind.TriggerExit => ContactNotices.TriggerExit,
        NoticeKind.CollisionEnter => ContactNotices.CollisionEnter,
        NoticeKind.CollisionStay => ContactNotices.CollisionStay,
        _ => ContactNotices.CollisionExit,
    };

    static bool Overrides(Type t, string name, Type arg)
    {
        // The lookup includes inherited methods, so an override in an intermediate base class
        // counts; DeclaringType is Component only when no class below it declares the method.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { arg });
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
