namespace Vantor.Backend.Boards;

/// <summary>
/// The players of one board window in board order (best score first, then the older row, then the lower id), as a
/// treap whose nodes count their subtrees: adding, removing and finding a row's place take logarithmic time, and the
/// first rows come out in order without sorting. Nodes live in arrays and are reused, so a board of a million
/// players is a few arrays, not a million objects. Not safe for use from several threads at once.
/// </summary>
internal sealed class RankTree
{
    private const int None = -1;

    private BoardRow[] rows = new BoardRow[16];
    private BoardPlayer?[] players = new BoardPlayer?[16];
    private int[] left = new int[16];
    private int[] right = new int[16];
    private int[] sizes = new int[16];
    private uint[] priorities = new uint[16];
    private readonly Stack<int> free = new();
    private int used;
    private int root = None;
    private uint seed = 2_463_534_242;

    public int Count => Size(root);

    /// <summary>Board order: the higher score first, then the older row, then the lower id.</summary>
    public static int Compare(BoardRow a, BoardRow b)
    {
        int byScore = b.Score.CompareTo(a.Score);
        return byScore != 0 ? byScore : a.CompareAge(b);
    }

    public void Add(BoardRow row, BoardPlayer player)
    {
        int node = NewNode(row, player);
        root = Insert(root, node);
    }

    /// <summary>Removes the entry of <paramref name="row"/>; false when it is not there.</summary>
    public bool Remove(BoardRow row)
    {
        int before = Count;
        root = Delete(root, row);
        return Count < before;
    }

    /// <summary>How many entries come before <paramref name="row"/> in board order (whether or not it is there).</summary>
    public int CountBefore(BoardRow row)
    {
        int count = 0;
        int node = root;
        while (node != None)
        {
            int order = Compare(row, rows[node]);
            if (order <= 0)
            {
                node = left[node];
            }
            else
            {
                count += Size(left[node]) + 1;
                node = right[node];
            }
        }

        return count;
    }

    /// <summary>The first <paramref name="count"/> entries in board order, into <paramref name="into"/>.</summary>
    public void First(int count, List<(BoardRow Row, BoardPlayer Player)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var path = new Stack<int>();
        int node = root;
        while ((node != None || path.Count > 0) && into.Count < count)
        {
            while (node != None)
            {
                path.Push(node);
                node = left[node];
            }

            node = path.Pop();
            into.Add((rows[node], players[node]!));
            node = right[node];
        }
    }

    private int Size(int node) => node == None ? 0 : sizes[node];

    private void Update(int node) => sizes[node] = 1 + Size(left[node]) + Size(right[node]);

    private int NewNode(BoardRow row, BoardPlayer player)
    {
        int node;
        if (free.Count > 0)
        {
            node = free.Pop();
        }
        else
        {
            if (used == rows.Length)
            {
                int grown = rows.Length * 2;
                Array.Resize(ref rows, grown);
                Array.Resize(ref players, grown);
                Array.Resize(ref left, grown);
                Array.Resize(ref right, grown);
                Array.Resize(ref sizes, grown);
                Array.Resize(ref priorities, grown);
            }

            node = used++;
        }

        // Xorshift: a fixed sequence keeps the tree's shape the same from run to run.
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        (rows[node], players[node], left[node], right[node], sizes[node], priorities[node]) = (row, player, None, None, 1, seed);
        return node;
    }

    private int Insert(int at, int node)
    {
        if (at == None)
        {
            return node;
        }

        if (priorities[node] > priorities[at])
        {
            Split(at, rows[node], out left[node], out right[node]);
            Update(node);
            return node;
        }

        if (Compare(rows[node], rows[at]) < 0)
        {
            left[at] = Insert(left[at], node);
        }
        else
        {
            right[at] = Insert(right[at], node);
        }

        Update(at);
        return at;
    }

    // Splits the subtree at <paramref name="at"/> into the entries before <paramref name="key"/> and the rest.
    private void Split(int at, BoardRow key, out int before, out int after)
    {
        if (at == None)
        {
            (before, after) = (None, None);
            return;
        }

        if (Compare(rows[at], key) < 0)
        {
            Split(right[at], key, out int lower, out after);
            right[at] = lower;
            before = at;
        }
        else
        {
            Split(left[at], key, out before, out int upper);
            left[at] = upper;
            after = at;
        }

        Update(at);
    }

    private int Join(int a, int b)
    {
        if (a == None)
        {
            return b;
        }

        if (b == None)
        {
            return a;
        }

        if (priorities[a] > priorities[b])
        {
            right[a] = Join(right[a], b);
            Update(a);
            return a;
        }

        left[b] = Join(a, left[b]);
        Update(b);
        return b;
    }

    private int Delete(int at, BoardRow row)
    {
        if (at == None)
        {
            return None;
        }

        int order = Compare(row, rows[at]);
        if (order == 0)
        {
            int joined = Join(left[at], right[at]);
            players[at] = null;
            free.Push(at);
            return joined;
        }

        if (order < 0)
        {
            left[at] = Delete(left[at], row);
        }
        else
        {
            right[at] = Delete(right[at], row);
        }

        Update(at);
        return at;
    }
}
