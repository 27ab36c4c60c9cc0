using Engine.Core;
using Pachinko;

namespace Level;

/// <summary>
/// Marks the root of a pachinko board template. <see cref="minLevelIndex"/> keeps hard boards out of early levels: the
/// board may be used only in levels at this catalogue position (from 0) or later. The board's pegs share one
/// <see cref="Chain"/>, so a run of hits climbs in pitch.
/// </summary>
public sealed class Pachingo : Component
{
    public int minLevelIndex;

    public int MinLevelIndex => minLevelIndex;

    public PegHitChain Chain { get; } = new();
}
