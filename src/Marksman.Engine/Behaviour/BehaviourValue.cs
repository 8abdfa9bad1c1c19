namespace Marksman.Engine;

/// <summary>A value a node takes: a constant, or a global variable read when the node needs it.</summary>
public readonly record struct BehaviourValue
{
    BehaviourValue(object? constant, string? variable)
    {
        Constant = constant;
        Variable = variable;
    }

    public object? Constant { get; }
    /// <summary>The global variable's name; null for a constant.</summary>
    public string? Variable { get; }

    public static BehaviourValue Const(object? value) => new(value, null);
    public static BehaviourValue Global(string name) => new(null, name ?? throw new ArgumentNullException(nameof(name)));

    public static implicit operator BehaviourValue(float value) => Const(value);
    public static implicit operator BehaviourValue(int value) => Const(value);
    public static implicit operator BehaviourValue(bool value) => Const(value);
    public static implicit operator BehaviourValue(string value) => Const(value);

    public object? Resolve(BehaviourContext context) => Variable != null ? context.Globals.Get(Variable) : Constant;

    /// <summary>The value as seconds or another amount; <paramref name="fallback"/> when it is not a number.</summary>
    public float ResolveFloat(BehaviourContext context, float fallback = 0f) => Resolve(context) switch
    {
        float f => f,
        int i => i,
        double d => (float)d,
        long l => l,
        _ => fallback,
    };

    public override string ToString() => Variable != null ? "$" + Variable : Constant?.ToString() ?? "null";
}
