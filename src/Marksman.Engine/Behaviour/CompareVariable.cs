using System.Globalization;

namespace Marksman.Engine;

/// <summary>
/// Compares a global variable with a value (a constant or another variable). Numbers compare
/// as numbers whatever their type, strings by ordinal order; bools and other values can only be
/// equal or not. A missing variable equals only a missing value. Without a value it tests for true.
/// </summary>
public sealed class CompareVariable(string variable, CompareOp op, BehaviourValue value) : Node
{
    public CompareVariable(string variable) : this(variable, CompareOp.Equal, true) { }

    public string Variable { get; } = variable ?? throw new ArgumentNullException(nameof(variable));
    public CompareOp Op { get; } = op;
    public BehaviourValue Value { get; } = value;

    public override bool IsCondition => true;

    protected override NodeStatus OnTick(BehaviourContext context) =>
        Compare(context.Globals.Get(Variable), Op, Value.Resolve(context)) ? NodeStatus.Success : NodeStatus.Failure;

    public static bool Compare(object? left, CompareOp op, object? right)
    {
        int? order = null;
        bool equal;
        if (IsNumber(left) && IsNumber(right))
        {
            double a = Convert.ToDouble(left, CultureInfo.InvariantCulture), b = Convert.ToDouble(right, CultureInfo.InvariantCulture);
            if (double.IsNaN(a) || double.IsNaN(b)) return op == CompareOp.NotEqual;
            order = a.CompareTo(b);
            equal = order == 0;
        }
        else if (left is string sa && right is string sb)
        {
            order = string.CompareOrdinal(sa, sb);
            equal = order == 0;
        }
        else equal = Equals(left, right);

        return op switch
        {
            CompareOp.Equal => equal,
            CompareOp.NotEqual => !equal,
            CompareOp.Less => order < 0,
            CompareOp.LessOrEqual => order <= 0,
            CompareOp.Greater => order > 0,
            CompareOp.GreaterOrEqual => order >= 0,
            _ => false,
        };
    }

    static bool IsNumber(object? v) => v is int or float or double or long or short or byte or decimal;

    public override string ToString() => $"{Variable} {Op} {Value}";
}
