namespace Fourfold.Engine;

/// <summary>What the runner steps: a standalone tween or a sequence.</summary>
internal interface ITweenNode
{
    /// <summary>Frame in which it was created; that frame's time does not count toward it.</summary>
    int AddedFrame { get; set; }

    /// <summary>Completed, killed, or handed to a sequence: the runner drops it.</summary>
    bool IsDone { get; }

    bool Advance(double dt, out double leftover);

    void KillOwnedBy(object owner);
}
