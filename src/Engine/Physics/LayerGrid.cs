namespace Flagfall.Engine;

/// <summary>A uniform grid over one layer's small shapes, each in the cell of its centre.</summary>
/// <remarks>
/// <para>The entries of cell c are [CellStart[c]..CellStart[c+1]); cells run row by row, so the cells of one row of a
/// query's range are one run of entries. Filled by a counting sort into arrays reused between rebuilds.</para>
/// <para>An entry is a rounded box, in columns for four-wide tests: centre, half extents, then a rounding radius (a
/// circle is all rounding), NaN once the collider left so that it never passes; its slot and group. Between
/// rebuilds an entry's centre follows its collider while the entry stays in the cell it was placed in, and
/// <see cref="Drift"/> widens every query by the furthest any entry has gone. The columns run a
/// few entries past the last one so that a four-wide read never leaves them.</para>
/// </remarks>
internal sealed class LayerGrid
{
    public int Count;
    // Every shape in the grid is a circle, so queries need not read the box columns.
    public bool CirclesOnly;
    public float MinX, MinY, MaxX, MaxY, MaxExtent;
    // How far any entry has moved (on either axis) from where it was placed: queries look that much further.
    public float Drift;
    public float Cell, InvCell, OriginX, OriginY;
    public int Nx, Ny;
    public int[] CellStart = new int[1];
    // Per cell, the groups its entries were placed with (bit g for groups 0 to 30, bit 31 for any other): a search
    // that leaves a group out skips cells holding nothing else. A superset after changes, never less.
    public int[] CellGroups = [];
    public int[] Cursor = [];
    public int[] CellStamp = [];
    public int Stamp;
    public float[] X = [], Y = [], Hx = [], Hy = [], Round = [];
    // Where each entry was placed, to measure its drift.
    public float[] PlacedX = [], PlacedY = [];
    public int[] Slot = [], Group = [];

    public const int Slack = 4;

    public void Reset()
    {
        Count = 0;
        CirclesOnly = true;
        MaxExtent = 0f;
        Drift = 0f;
        MinX = MinY = float.PositiveInfinity;
        MaxX = MaxY = float.NegativeInfinity;
    }

    public void Add(in ColliderShape s, float extent)
    {
        Count++;
        if (!s.Circle) CirclesOnly = false;
        if (extent > MaxExtent) MaxExtent = extent;
        if (s.X < MinX) MinX = s.X;
        if (s.X > MaxX) MaxX = s.X;
        if (s.Y < MinY) MinY = s.Y;
        if (s.Y > MaxY) MaxY = s.Y;
    }

    /// <summary>Sizes the cells over the bounds and clears the counts.</summary>
    public void Layout(float cellSize)
    {
        // Units that wander far off (or a pool parked far away) must not blow the grid up: coarsen the cells
        // until there are at most a few per shape.
        var width = MaxX - MinX;
        var height = MaxY - MinY;
        var cell = cellSize;
        var maxCells = Math.Max(1024, Count * 4);
        while ((Math.Floor(width / cell) + 1) * (Math.Floor(height / cell) + 1) > maxCells) cell *= 2f;
        Cell = cell;
        InvCell = 1f / cell;
        OriginX = MinX;
        OriginY = MinY;
        Nx = (int)(width * InvCell) + 1;
        Ny = (int)(height * InvCell) + 1;
        var cells = Nx * Ny;
        if (CellStart.Length < cells + 1)
        {
            var capacity = Math.Max(cells + 1, CellStart.Length * 2);
            CellStart = new int[capacity];
            Cursor = new int[capacity];
            CellStamp = new int[capacity];
            CellGroups = new int[capacity];
            Stamp = 0;
        }
        if (X.Length < Count + Slack)
        {
            var capacity = Math.Max(Count + Slack, X.Length * 2);
            X = new float[capacity];
            Y = new float[capacity];
            Hx = new float[capacity];
            Hy = new float[capacity];
            Round = new float[capacity];
            PlacedX = new float[capacity];
            PlacedY = new float[capacity];
            Slot = new int[capacity];
            Group = new int[capacity];
        }
        Array.Clear(CellStart, 0, cells + 1);
        Array.Clear(CellGroups, 0, cells);
    }

    /// <summary>Writes a shape into the cell its centre is in (after the counts and <see cref="Prefix"/>); returns its entry.</summary>
    public int Place(in ColliderShape s, int slot)
    {
        var cell = CellOf(s.X, s.Y);
        var at = Cursor[cell]++;
        CellGroups[cell] |= GroupBit(s.Group);
        X[at] = s.X;
        Y[at] = s.Y;
        PlacedX[at] = s.X;
        PlacedY[at] = s.Y;
        Hx[at] = s.Circle ? 0f : s.Hx;
        Hy[at] = s.Circle ? 0f : s.Hy;
        Round[at] = s.Circle ? s.Hx : 0f;
        Slot[at] = slot;
        Group[at] = s.Group;
        return at;
    }

    public static int GroupBit(int group) => (uint)group < 31 ? 1 << group : 1 << 31;

    /// <summary>Adds a group to the cell an entry was placed in (its group changed).</summary>
    public void AddGroup(int entry, int group) => CellGroups[CellOf(PlacedX[entry], PlacedY[entry])] |= GroupBit(group);

    public int CellOf(float x, float y) =>
        Math.Min((int)((y - OriginY) * InvCell), Ny - 1) * Nx + Math.Min((int)((x - OriginX) * InvCell), Nx - 1);

    /// <summary>Turns the per-cell counts (kept one place up) into starts and readies the write cursors.</summary>
    public void Prefix()
    {
        var cells = Nx * Ny;
        var start = CellStart;
        for (var c = 0; c < cells; c++) start[c + 1] += start[c];
        Array.Copy(start, Cursor, cells);
    }

    /// <summary>A fresh stamp for one ray walk: cells stamped with it were already tested.</summary>
    public int NextStamp()
    {
        if (++Stamp == int.MaxValue)
        {
            Array.Clear(CellStamp);
            Stamp = 1;
        }
        return Stamp;
    }
}
