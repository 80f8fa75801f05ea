namespace Tessary;

/// <summary>The positions before the current one, oldest first; no limit on their number.</summary>
[Serializable]
public class UndoStack
{
    public List<GameState> states = new();

    public int Count => states.Count;

    public void Push(GameState state) => states.Add(state);

    public GameState Pop()
    {
        var last = states[^1];
        states.RemoveAt(states.Count - 1);
        return last;
    }
}
