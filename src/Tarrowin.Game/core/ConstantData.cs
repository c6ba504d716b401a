/*
 * Plain mutable fields hold timings and ore-throw strengths; ConstantComponent creates a record
 * with these defaults and exposes it to its readers.
 */
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Tuning values kept with the first scene; the defaults are what a new record holds.</summary>
public sealed class ConstantData
{
    /// <summary>
    /// A duration despite the name: raising it makes customers eat more slowly.
    /// </summary>
    [FieldInfo("Seconds a seated customer eats one dish.")]
    public float EatSpeed = 2f;

    [FieldInfo("Seconds the cashier takes to check out one customer (also the length of its progress bar).")]
    public float CheckOutSpeed = 1f;

    [FieldInfo("Seconds the level-up effect stays on a worker.")]
    public float RoleLvUpEffectDuration = 2f;

    [FieldInfo("Seconds the level-up effect stays on a kitchen.")]
    public float BuildLvUpEffectDuration = 2f;

    [FieldInfo("Seconds of idling before a worker shows the resting effect.")]
    public float DelaySleep = 2f;

    /// <summary>
    /// An impulse changes velocity by strength over mass, so a heavier piece is thrown slower: 2.5
    /// sideways over 1.5 gives about 1.67.
    /// </summary>
    [FieldInfo("Mass of an ore piece thrown onto the ground in the mine.")]
    public float GoldMass = 1.5f;

    [FieldInfo("Sideways strength of the impulse that throws an ore piece.")]
    public float GoldForceXZ = 2.5f;

    [FieldInfo("Downward strength of the same impulse.")]
    public float GlodYForce = 2f;
}
