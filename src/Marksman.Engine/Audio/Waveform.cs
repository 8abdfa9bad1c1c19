/*
 * Names four wave shapes; Sine is the enum's default value.
 */
namespace Marksman.Engine;

public enum Waveform { Sine, Square, Saw, Triangle }
