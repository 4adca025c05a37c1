namespace HarvestRace.World.Scenes;

/// <summary>
/// The components one of the frame's loops calls, in creation order, and the positions of those that were due
/// (<see cref="Component.IsDue"/>) at a given <see cref="Engine.ActivityStamp"/>: until the stamp moves on, the
/// loop visits only those.
/// </summary>
internal sealed class PhaseList
{
    private readonly List<Component> _components = [];
    private int[] _due = [];
    private int _dueCount;
    private long _dueAt = -1;

    public int Count => _components.Count;

    public Component this[int index] => _components[index];

    public void Add(Component c)
    {
        _components.Add(c);
        _dueAt = -1;
    }

    public void RemoveDestroyed()
    {
        if (_components.RemoveAll(static c => c.IsDestroyed) > 0) _dueAt = -1;
    }

    /// <summary>Positions of the components that are due, as of <paramref name="stamp"/>, in order.</summary>
    public ReadOnlySpan<int> Due(long stamp)
    {
        if (_dueAt != stamp)
        {
            if (_due.Length < _components.Count) _due = new int[_components.Count];
            _dueCount = 0;
            for (var i = 0; i < _components.Count; i++)
                if (_components[i].IsDue) _due[_dueCount++] = i;
            _dueAt = stamp;
        }
        return _due.AsSpan(0, _dueCount);
    }
}
