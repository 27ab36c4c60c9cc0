namespace Sequences;

/// <summary>Something that plays a presentation when asked.</summary>
public interface ISequencer
{
    void StartSequence();
}
