/*
 * Picks CompareVariable's test; the four ordering operators fail on bools.
 */
namespace Marksman.Engine;

public enum CompareOp { Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual }
