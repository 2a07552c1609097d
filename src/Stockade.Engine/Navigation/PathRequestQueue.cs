namespace Stockade.Engine.Navigation;

/// <summary>
/// Agents waiting for a path, first asked first answered. An agent's <see cref="NavigationAgent.PathPending"/>
/// says whether it is waiting; an agent that stops waiting (switched off, path reset) leaves a stale
/// entry behind that is skipped when it comes up. The ring only grows, so after the first waves
/// asking allocates nothing.
/// </summary>
internal sealed class PathRequestQueue
{
    private NavigationAgent?[] ring = new NavigationAgent?[64];
    private int head;
    private int count;

    /// <summary>Entries in the ring, stale ones included.</summary>
    public int Count => count;

    public void Enqueue(NavigationAgent agent)
    {
        if (agent.PathPending)
            return;
        agent.PathPending = true;
        if (count == ring.Length)
            Grow();
        ring[(head + count) % ring.Length] = agent;
        count++;
    }

    /// <summary>The first agent still waiting, without taking it; stale entries in front are dropped.</summary>
    public NavigationAgent? Peek()
    {
        while (count > 0)
        {
            var agent = ring[head];
            if (agent is not null && agent.PathPending)
                return agent;
            Drop();
        }
        return null;
    }

    /// <summary>Takes the first entry (the agent <see cref="Peek"/> returned) and marks it answered.</summary>
    public void Answer(NavigationAgent agent)
    {
        agent.PathPending = false;
        Drop();
    }

    private void Drop()
    {
        ring[head] = null;
        head = (head + 1) % ring.Length;
        count--;
    }

    private void Grow()
    {
        var larger = new NavigationAgent?[ring.Length * 2];
        for (var i = 0; i < count; i++)
            larger[i] = ring[(head + i) % ring.Length];
        ring = larger;
        head = 0;
    }
}
