namespace Kobu.Game.Ui;

/// <summary>
/// A topic callback identified by its owner and its handler: two made from the same pair are equal,
/// so a callback made anew removes the one registered earlier.
/// </summary>
public sealed class CallBackObserver : IEquatable<CallBackObserver>
{
    public CallBackObserver(object owner, Action<object?> handler)
    {
        Owner = owner ?? throw new ArgumentNullException(nameof(owner));
        Handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    public object Owner { get; }

    public Action<object?> Handler { get; }

    public void Invoke(object? data) => Handler(data);

    public bool Equals(CallBackObserver? other) =>
        other is not null && ReferenceEquals(Owner, other.Owner) && Handler.Equals(other.Handler);

    public override bool Equals(object? obj) => Equals(obj as CallBackObserver);

    public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Owner), Handler.Method);
}
