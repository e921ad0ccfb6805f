/*
 * Builds a canvas for a shape family in two stages: ground tiles on layer 0, then higher layers,
 * mostly through the Stacking helpers. Build limits the size and picks the family method, which
 * creates its own LayoutCanvas and fills it. Place adds a tile's mirror images too and refuses a
 * tile that overlaps or lacks support, so loops may offer positions that are already filled and
 * ignore the refusal. The canvas and the random source are the only state carried through a build.
 * Adding, removing or reordering a random draw changes the shapes that a given seed produces.
 */
using Mahjong.BoardGen.Model;

namespace Mahjong.BoardGen.Shapes;

/// <summary>
/// Builds one shape of a family at a given size. The size is the ground's width in tiles (for islands, the
/// number of clusters); the aspect is the ground's width over its height, in tiles. The same random source and
/// size give the same shape.
/// </summary>
public static class ShapeBuilder
{
    /// <summary>
    /// With Size 112 this is 56. A tile covers its anchor cell and the next one, so a tile centred
    /// on an axis has its anchor at C - 1 = 55, which mirrors onto itself (112 - 2 - 55).
    /// </summary>
    private const int C = LayoutCanvas.Centre;

    public static LayoutCanvas Build(ShapeFamily family, GenRandom random, int size, double aspect, int maxLayers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLayers, 1);
        // The cap of 40 tiles takes 80 of the 112 cells and leaves a margin for wings and offsets.
        // Size 12 with aspect 1.5 gives 12 columns and 8 rows. Bridge and Islands take the raw
        // size instead, because they derive their own dimensions from it.
        var columns = Math.Clamp(size, 1, 40);
        var rows = Math.Clamp((int)Math.Round(size / aspect), 1, 40);
        return family switch
        {
            ShapeFamily.Pyramid => Pyramid(random, rows, columns, maxLayers, offset: false),
            ShapeFamily.OffsetPyramid => Pyramid(random, rows, columns, maxLayers, offset: true),
            ShapeFamily.Towers => Towers(random, rows, columns, maxLayers),
            ShapeFamily.Ring => Ring(random, rows, columns, maxLayers),
            ShapeFamily.Frame => Frame(random, rows, columns, maxLayers),
            ShapeFamily.Bridge => Bridge(random, size, aspect, maxLayers),
            ShapeFamily.Steps => Steps(random, rows, columns, maxLayers),
            ShapeFamily.OffsetRows => OffsetRows(random, rows, columns, maxLayers),
            ShapeFamily.OffsetColumns => OffsetColumns(random, rows, columns, maxLayers),
            ShapeFamily.Islands => Islands(random, size, aspect, maxLayers),
            ShapeFamily.Figure => Figure(random, rows, columns, maxLayers),
            ShapeFamily.Diamond => Diamond(random, rows, columns, maxLayers),
            _ => throw new ArgumentOutOfRangeException(nameof(family), family, null),
        };
    }

    /// <summary>Anchor row of tile row i of n rows centred on the canvas.</summary>
    private static int RowOf(int i, int n) => C - n + (2 * i);

    /// <summary>Anchor column of tile j of a centred row of k tiles.</summary>
    private static int ColumnOf(int j, int k) => C - k + (2 * j);

    private static void PlaceRow(LayoutCanvas canvas, int layer, int row, int length)
    {
        // On a mirrored canvas the first half of the loop fills the whole row. For length 4 the
        // anchors are 52, 54, 56 and 58: placing 52 also places 58, 54 also places 56, and the
        // last two calls are refused. With Symmetry.Both the opposite row is filled as well, so
        // callers must give opposite rows equal lengths.
        for (var j = 0; j < length; j++)
        {
            canvas.Place(layer, row, ColumnOf(j, length));
        }
    }

    /// <summary>Raises layers with one style per layer until nothing more fits or the layer limit is reached.</summary>
    private static void RaiseLayers(LayoutCanvas canvas, int maxLayers, Func<int, int> raiseLayer)
    {
        // The callback gets the layer to build on and returns how much it raised onto the next
        // one. A limit of 4 calls it for layers 0, 1 and 2, and a limit of 1 leaves only the
        // ground.
        for (var l = 0; l + 1 < maxLayers; l++)
        {
            if (raiseLayer(l) == 0)
            {
                return;
            }
        }
    }

    private static LayoutCanvas Pyramid(GenRandom random, int rows, int columns, int maxLayers, bool offset)
    {
        // At least two rows and two columns give a diagonally offset tile the 2 by 2 block it
        // needs to stand on.
        rows = Math.Max(rows, 2);
        columns = Math.Max(columns, 2);
        var canvas = new LayoutCanvas(Symmetry.Both);
        var chamfer = random.Next(0, Math.Min(3, (rows / 3) + 1));
        for (var i = 0; i < rows; i++)
        {
            // The cut shrinks by one tile per row away from the nearer end, which keeps top and
            // bottom alike. With 8 rows, 10 columns and a chamfer of 2 the lengths run 6, 8, 10
            // and so on, then back to 8 and 6.
            var cut = Math.Max(0, chamfer - Math.Min(i, rows - 1 - i));
            PlaceRow(canvas, 0, RowOf(i, rows), Math.Max(1, columns - (2 * cut)));
        }
        // The anchor lies one tile left of the ground's first column, and the mirror image adds
        // the right wing. The row mirrors onto itself, so this places two tiles and not four.
        if (random.Chance(0.5))
        {
            // Wings: one tile beside the middle of each long side.
            // The middle of the rows lies on anchor row C - 1 for odd and even row counts alike.
            canvas.Place(0, C - 1, C - columns - 2);
        }
        var drop = random.Chance(0.3) ? 0.08 : 0;
        // The two diagonal offsets are added up, so the layer counts as raised when either of them
        // placed something. For an offset pyramid the short circuit skips the 0.2 draw, which
        // shifts the random sequence for later layers.
        RaiseLayers(canvas, maxLayers, l =>
            offset || random.Chance(0.2)
                ? Stacking.Offset(canvas, l, 1, 1, drop, random) + Stacking.Offset(canvas, l, -1, -1, 0, random)
                : Stacking.Inset(canvas, l, true, true, drop, random));
        return canvas;
    }

    private static LayoutCanvas Towers(GenRandom random, int rows, int columns, int maxLayers)
    {
        var canvas = new LayoutCanvas(random.Chance(0.5) ? Symmetry.Both : Symmetry.LeftRight);
        rows = Math.Max(rows, 2);
        columns = Math.Max(columns, 3);
        var oval = random.Chance(0.4);
        for (var i = 0; i < rows; i++)
        {
            var length = columns;
            if (oval)
            {
                // Maps the row's centre to the range -1 to 1 and takes the width from an ellipse
                // flattened by the factor 0.8, so the end rows stay fairly wide. With 4 rows and
                // 10 columns the first row has y = -0.75 and length 7, the second y = -0.25 and
                // length 10.
                var y = ((i + 0.5) / rows * 2) - 1;
                length = Math.Max(2, (int)Math.Round(columns * Math.Sqrt(Math.Max(0, 1 - (y * y * 0.8)))));
            }
            PlaceRow(canvas, 0, RowOf(i, rows), length);
        }
        var baseLayer = 0;
        // With room for more than three layers, the towers may start from an inset first layer
        // instead of the ground. The base layer is then taken off the height range below.
        if (maxLayers > 3 && random.Chance(0.4))
        {
            Stacking.Inset(canvas, 0, true, true, 0, random);
            baseLayer = 1;
        }
        var spots = canvas.Anchors(baseLayer).ToList();
        random.Shuffle(spots);
        // The target counts mirror images, because the whole orbit goes into the used list. The
        // check comes before each orbit, so the count may overshoot: with a target of 10 and 8
        // used, an orbit of four ends at 12.
        var towers = Math.Max(1, spots.Count / random.Next(5, 9));
        var used = new List<(int Row, int Column)>();
        foreach (var spot in spots)
        {
            if (used.Count >= towers)
            {
                break;
            }
            // Towers stand apart, with at least one tile between them.
            if (used.Any(u => Math.Abs(u.Row - spot.Row) < 4 && Math.Abs(u.Column - spot.Column) < 4))
            {
                continue;
            }
            // Math.Max keeps the upper argument above the lower one of 2 even when few layers are
            // left.
            var height = random.Next(2, Math.Max(3, maxLayers - baseLayer + 1));
            Stacking.Tower(canvas, spot.Row, spot.Column, baseLayer, height);
            used.AddRange(canvas.Orbit(spot.Row, spot.Column));
        }
        return canvas;
    }

    private static LayoutCanvas Ring(GenRandom random, int rows, int columns, int maxLayers)
    {
        var canvas = new LayoutCanvas(Symmetry.Both);
        rows = Math.Max(rows, 4);
        columns = Math.Max(columns, 4);
        var thickness = random.Next(1, Math.Max(2, Math.Min(4, Math.Min(rows, columns) / 3 + 1)));
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                // Scales tile positions so that the ground's edge lies near distance 1 and the
                // ring becomes an ellipse. With 8 by 8 tiles and thickness 1 the inner limit is
                // 0.67: tile (0, 3) has distance 0.88 and is placed, corner (0, 0) has 1.24 and is
                // left out, and (3, 3) near the middle has 0.18 and stays open.
                var y = (i - ((rows - 1) / 2.0)) / (rows / 2.0);
                var x = (j - ((columns - 1) / 2.0)) / (columns / 2.0);
                var d = Math.Sqrt((x * x) + (y * y));
                var inner = 1 - (thickness * 2.0 / Math.Min(rows, columns)) - 0.08;
                if (d <= 1.04 && d >= inner)
                {
                    canvas.Place(0, RowOf(i, rows), ColumnOf(j, columns));
                }
            }
        }
        if (random.Chance(0.35) && Math.Min(rows, columns) >= 7)
        {
            // A jewel in the middle of the ring.
            canvas.Place(0, C - 1, C - 1);
            // The mirror images of these two calls complete a plus of five tiles around the
            // centre, with anchor rows 53, 55 and 57 in the middle column and the same columns in
            // the middle row.
            canvas.Place(0, C - 3, C - 1);
            canvas.Place(0, C - 1, C - 3);
        }
        // A tile moved by half a tile in both directions rests on a 2 by 2 block of tiles, which a
        // ring one tile thick cannot be relied on to offer. Only thicker rings are raised this
        // way.
        if (thickness >= 2)
        {
            RaiseLayers(canvas, maxLayers, l => Stacking.Offset(canvas, l, 1, 1, 0, random) + Stacking.Offset(canvas, l, -1, -1, 0, random));
            return canvas;
        }
        // A thin ring carries towers at its four points (top and left, with their mirror images).
        var ground = canvas.Anchors(0);
        // The tolerance of one covers both parities: an odd number of columns has an anchor at C -
        // 1, an even number has C - 2 and C on either side of the axis. The smallest row among
        // them is the top of the ring, and int.MinValue matches no anchor when there are none.
        var onAxis = ground.Where(a => Math.Abs(a.Column - C + 1) <= 1).ToList();
        var top = onAxis.Count > 0 ? onAxis.Min(a => a.Row) : int.MinValue;
        var sideAxis = ground.Where(a => Math.Abs(a.Row - C + 1) <= 1).ToList();
        var left = sideAxis.Count > 0 ? sideAxis.Min(a => a.Column) : int.MinValue;
        var height = random.Next(2, Math.Max(3, maxLayers + 1));
        // Anchors returned a separate sorted list, so the towers can change the canvas while this
        // loop walks the ground.
        foreach (var (r, c) in ground.Where(a => (a.Row == top && Math.Abs(a.Column - C + 1) <= 1) || (a.Column == left && Math.Abs(a.Row - C + 1) <= 1)))
        {
            Stacking.Tower(canvas, r, c, 0, height);
        }
        return canvas;
    }

    private static LayoutCanvas Frame(GenRandom random, int rows, int columns, int maxLayers)
    {
        var canvas = new LayoutCanvas(Symmetry.Both);
        rows = Math.Max(rows, 4);
        columns = Math.Max(columns, 4);
        var thickness = random.Next(1, Math.Max(2, Math.Min(4, (Math.Min(rows, columns) / 3) + 1)));
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                if (i < thickness || j < thickness || i >= rows - thickness || j >= columns - thickness)
                {
                    canvas.Place(0, RowOf(i, rows), ColumnOf(j, columns));
                }
            }
        }
        // Takes off the frame on both sides and one free tile on each side. With 10 rows and
        // thickness 2 the picture has 4 rows. The difference is always even, so the picture stays
        // on the same tile grid as the frame.
        var innerRows = rows - (2 * thickness) - 2;
        var innerColumns = columns - (2 * thickness) - 2;
        if (innerRows >= 1 && innerColumns >= 1 && random.Chance(0.6))
        {
            // A picture in the frame: a small block, raised like a pyramid.
            for (var i = 0; i < innerRows; i++)
            {
                PlaceRow(canvas, 0, RowOf(i, innerRows), innerColumns);
            }
        }
        // Corner towers are decided once for the whole shape, while the stacking style is drawn
        // again for each layer. A raised corner counts towards the total, so the corners can go on
        // climbing after the rest has stopped.
        var corners = random.Chance(0.5);
        RaiseLayers(canvas, maxLayers, l =>
        {
            var raised = thickness >= 2 && random.Chance(0.5)
                ? Stacking.Offset(canvas, l, 1, 1, 0, random) + Stacking.Offset(canvas, l, -1, -1, 0, random)
                : Stacking.Inset(canvas, l, true, true, 0, random);
            if (corners)
            {
                // Corner towers (the mirror images give all four).
                raised += Stacking.Aligned(canvas, l, (r, c) => r == RowOf(0, rows) && c == ColumnOf(0, columns), 0, random);
            }
            return raised;
        });
        return canvas;
    }

    private static LayoutCanvas Bridge(GenRandom random, int size, double aspect, int maxLayers)
    {
        var canvas = new LayoutCanvas(Symmetry.Both);
        var piers = size >= 9 && random.Chance(0.5) ? 3 : 2;
        var pierWidth = random.Next(2, 4);
        // Integer division can leave the bridge narrower than asked, so the total is worked out
        // again from the parts. Size 11 with three piers of width 2 gives a span of 2 and a total
        // of 10. The minimum span of 2 can also make a small bridge wider than its size.
        var span = Math.Max(2, (size - (piers * pierWidth)) / (piers - 1));
        var totalWidth = (piers * pierWidth) + ((piers - 1) * span);
        var pierRows = Math.Clamp((int)Math.Round(totalWidth / aspect), 3, 12);
        var spanRows = pierRows >= 5 && random.Chance(0.5) ? 2 : 1;
        var spanFirstRow = (pierRows - spanRows) / 2;
        // The span must sit exactly in the middle, or its mirror image would add further deck
        // rows. With 6 pier rows and 1 span row the difference is 5, so a row is added and the
        // span goes to row 3 of 7. This can take the rows to 13, one past the clamp.
        if ((pierRows - spanRows) % 2 != 0)
        {
            pierRows++;
            spanFirstRow = (pierRows - spanRows) / 2;
        }
        var pierColumns = new List<int>();
        for (var p = 0; p < piers; p++)
        {
            // Pier width 2 and span 3 start the piers at tile columns 0, 5 and 10.
            var start = p * (pierWidth + span);
            for (var j = 0; j < pierWidth; j++)
            {
                pierColumns.Add(start + j);
            }
        }
        for (var i = 0; i < pierRows; i++)
        {
            var isSpanRow = i >= spanFirstRow && i < spanFirstRow + spanRows;
            for (var j = 0; j < totalWidth; j++)
            {
                if (isSpanRow || pierColumns.Contains(j))
                {
                    canvas.Place(0, RowOf(i, pierRows), ColumnOf(j, totalWidth));
                }
            }
        }
        // Converts tile indices to anchor columns, because the filter given to Aligned compares
        // anchors.
        var pierCells = new HashSet<int>(pierColumns.Select(j => ColumnOf(j, totalWidth)));
        var pierHeight = random.Next(2, Math.Max(3, maxLayers + 1));
        // The pier height includes the ground, so a height of 3 raises the piers on the first two
        // passes only. The first pass takes every pier column without a draw, and later ones leave
        // out about a tenth. The deck may go on rising once the piers have stopped.
        for (var l = 0; l + 1 < maxLayers; l++)
        {
            var raised = l + 1 < pierHeight
                ? Stacking.Aligned(canvas, l, (r, c) => pierCells.Contains(c) && (l == 0 || random.Chance(0.9)), 0, random)
                : 0;
            // The deck: tiles across the joints of the span, alternately half a tile right and left.
            raised += Stacking.Offset(canvas, l, 0, l % 2 == 0 ? 1 : -1, 0, random);
            if (raised == 0)
            {
                break;
            }
        }
        return canvas;
    }

    private static LayoutCanvas Steps(GenRandom random, int rows, int columns, int maxLayers)
    {
        rows = Math.Max(rows, 2);
        columns = Math.Max(columns, 3);
        var variant = random.Next(3);
        // Rising to one side needs a canvas without mirroring, since a mirror image would fill the
        // columns left out on the other side.
        var canvas = new LayoutCanvas(variant == 0 ? Symmetry.None : Symmetry.LeftRight);
        for (var i = 0; i < rows; i++)
        {
            PlaceRow(canvas, 0, RowOf(i, rows), columns);
        }
        var step = random.Next(1, 3);
        RaiseLayers(canvas, maxLayers, l =>
        {
            var anchors = canvas.Anchors(l);
            // Min throws on an empty sequence, so an empty layer has to end the raising here.
            if (anchors.Count == 0)
            {
                return 0;
            }
            // The edges are measured afresh on the layer below, so the first two variants move on
            // by the same step each time: with step 2 and a ground starting at column 50, the next
            // layers start at 54 and 58. The valley measures from the fixed centre instead, so its
            // limit has to grow with the layer: 2, 4, 6 for step 1.
            var minColumn = anchors.Min(a => a.Column);
            var minRow = anchors.Min(a => a.Row);
            return variant switch
            {
                // Rising to the right: each layer leaves out the leftmost columns of the one below.
                0 => Stacking.Aligned(canvas, l, (r, c) => c >= minColumn + (2 * step), 0, random),
                // Terraces rising towards the player: each layer leaves out the top rows.
                1 => Stacking.Aligned(canvas, l, (r, c) => r >= minRow + (2 * step), 0, random),
                // A valley: each layer leaves out the middle columns, so both sides climb outwards.
                _ => Stacking.Aligned(canvas, l, (r, c) => Math.Abs(c - C + 1) >= 2 * step * (l + 1), 0, random),
            };
        });
        return canvas;
    }

    private static LayoutCanvas OffsetRows(GenRandom random, int rows, int columns, int maxLayers)
    {
        var canvas = new LayoutCanvas(Symmetry.Both);
        rows = Math.Max(rows, 2);
        columns = Math.Max(columns, 3);
        var hexagon = random.Chance(0.5);
        var middle = (rows - 1) / 2.0;
        for (var i = 0; i < rows; i++)
        {
            // Lengths alternate in parity, so neighbouring rows sit half a tile apart, like bricks.
            var length = hexagon ? columns - (int)Math.Round(Math.Abs(i - middle)) : columns - ((i + (rows % 2 == 0 ? 0 : 1)) % 2);
            // With an even number of rows a plain alternation would give opposite rows different
            // lengths, which the mirrored canvas cannot hold. The lower half therefore counts from
            // the bottom: 6 rows of up to 8 tiles become 8, 7, 8, 8, 7, 8.
            if (!hexagon && rows % 2 == 0 && i >= rows / 2)
            {
                length = columns - ((rows - 1 - i) % 2);
            }
            PlaceRow(canvas, 0, RowOf(i, rows), Math.Max(1, length));
        }
        var thin = random.Chance(0.7);
        // The direction alternates so that the layers do not drift to one side. Thin is called
        // only after Offset has placed something, because it takes the minimum and maximum of the
        // layer and would throw on an empty one.
        RaiseLayers(canvas, maxLayers, l =>
            Stacking.Offset(canvas, l, 0, l % 2 == 0 ? 1 : -1, 0, random) > 0 && thin
                ? Thin(canvas, l + 1, rows: true)
                : canvas.Anchors(l + 1).Count);
        return canvas;
    }

    /// <summary>
    /// Takes the outer rows (or columns) off a raised layer, so the layers shrink on all four sides and not only
    /// along the half-tile offsets.
    /// </summary>
    private static int Thin(LayoutCanvas canvas, int layer, bool rows)
    {
        var anchors = canvas.Anchors(layer);
        int Key((int Row, int Column) a) => rows ? a.Row : a.Column;
        var min = anchors.Min(Key);
        var max = anchors.Max(Key);
        // Rows lie two cells apart, so a spread of 4 means three of them, and one is left after
        // both outer ones go. A smaller spread is left alone, since nothing would remain.
        if (max - min >= 4)
        {
            foreach (var (r, c) in anchors.Where(a => Key(a) == min || Key(a) == max))
            {
                // Remove also takes the mirror images, so later anchors of the list may already be
                // gone, and those calls return 0. The layer must still be the top one, as Remove
                // refuses covered tiles.
                canvas.Remove(layer, r, c);
            }
        }
        return canvas.Anchors(layer).Count;
    }

    private static LayoutCanvas OffsetColumns(GenRandom random, int rows, int columns, int maxLayers)
    {
        var canvas = new LayoutCanvas(Symmetry.Both);
        rows = Math.Max(rows, 3);
        columns = Math.Max(columns, 2);
        var wave = random.Chance(0.5);
        var middle = (columns - 1) / 2.0;
        for (var j = 0; j < columns; j++)
        {
            // The start of a column depends on its length, so lengths of different parity put
            // neighbours half a tile apart: length 8 starts at row 48, length 7 at 49. In the
            // wave, 7 columns of up to 8 tiles get lengths 6, 7, 7, 8, 7, 7, 6.
            var length = wave ? rows - (int)Math.Round(Math.Abs(j - middle) * 0.7) : rows - (j % 2);
            // An even number of columns counts the right half from the right edge, so that
            // mirrored columns have equal lengths. An odd number is symmetric without this.
            if (!wave && columns % 2 == 0 && j >= columns / 2)
            {
                length = rows - ((columns - 1 - j) % 2);
            }
            length = Math.Max(1, length);
            var column = ColumnOf(j, columns);
            for (var i = 0; i < length; i++)
            {
                canvas.Place(0, RowOf(i, length), column);
            }
        }
        var thin = random.Chance(0.7);
        RaiseLayers(canvas, maxLayers, l =>
            Stacking.Offset(canvas, l, l % 2 == 0 ? 1 : -1, 0, 0, random) > 0 && thin
                ? Thin(canvas, l + 1, rows: false)
                : canvas.Anchors(l + 1).Count);
        return canvas;
    }

    private static LayoutCanvas Islands(GenRandom random, int size, double aspect, int maxLayers)
    {
        var canvas = new LayoutCanvas(random.Chance(0.6) ? Symmetry.LeftRight : Symmetry.Both);
        var clusters = Math.Max(2, size);
        // The field allows 14 tile places per cluster, shared out by the aspect. Ten clusters at
        // aspect 1.5 give 140 places, 14 columns and 10 rows.
        var area = clusters * 14.0;
        var fieldColumns = Math.Clamp((int)Math.Round(Math.Sqrt(area * aspect)), 6, 36);
        var fieldRows = Math.Clamp((int)Math.Round(area / fieldColumns), 4, 24);
        var placedClusters = 0;
        // The limit on attempts ends the search when the field is too full, so fewer clusters than
        // asked may result. Single-tile blocks and occupied spots use up an attempt too.
        for (var attempt = 0; attempt < clusters * 40 && placedClusters < clusters; attempt++)
        {
            var w = random.Next(1, 5);
            var h = random.Next(1, 5);
            if (w * h < 2)
            {
                continue;
            }
            var top = RowOf(random.Next(0, Math.Max(1, fieldRows - h + 1)), fieldRows) + (random.Chance(0.25) ? 1 : 0);
            var left = ColumnOf(random.Next(0, Math.Max(1, fieldColumns - w + 1)), fieldColumns);
            // Islands keep one tile of open water around them.
            if (!IsAreaFree(canvas, top - 2, left - 2, (2 * h) + 4, (2 * w) + 4))
            {
                continue;
            }
            // Near an axis a tile can be refused because its mirror image is already there or
            // would overlap. The cluster list still holds the whole block, and the HasAnchor
            // filter below drops positions without a tile.
            foreach (var (r, c) in Block(top, left, h, w))
            {
                canvas.Place(0, r, c);
            }
            var cluster = Block(top, left, h, w).ToList();
            // Islands rise as high as the level allows: they stack rather than spread over open water.
            var hill = maxLayers > 1 ? random.Next(1, maxLayers) : 0;
            // The layer goes up while the remaining height goes down, so the hill ends at
            // whichever limit comes first. Candidates moved by half a tile in both directions may
            // lack support; Place refuses them, and the next pass filters them out.
            for (var l = 0; l + 1 < maxLayers && hill > 0; l++, hill--)
            {
                var onTop = w >= 2 && h >= 2 && random.Chance(0.6)
                    ? cluster.Where(a => canvas.HasAnchor(l, a.Row, a.Column)).Select(a => (a.Row + 1, a.Column + 1)).ToList()
                    : cluster.Where(a => canvas.HasAnchor(l, a.Row, a.Column)).ToList();
                if (onTop.Count == 0)
                {
                    break;
                }
                var any = false;
                foreach (var (r, c) in onTop)
                {
                    // The compound assignment calls Place for each candidate. A short-circuiting
                    // || would stop placing after the first success.
                    any |= canvas.Place(l + 1, r, c);
                }
                if (!any)
                {
                    break;
                }
                cluster = onTop;
            }
            placedClusters++;
        }
        return canvas;
    }

    private static IEnumerable<(int Row, int Column)> Block(int top, int left, int h, int w)
    {
        for (var i = 0; i < h; i++)
        {
            for (var j = 0; j < w; j++)
            {
                yield return (top + (2 * i), left + (2 * j));
            }
        }
    }

    private static bool IsAreaFree(LayoutCanvas canvas, int top, int left, int height, int width)
    {
        for (var r = top; r < top + height; r++)
        {
            for (var c = left; c < left + width; c++)
            {
                // Cells mirror about Size - 1, anchors about Size - 2, because an anchor is the
                // first of a tile's two cells. Anchor 40 covers cells 40 and 41, and its image,
                // anchor 70, covers 70 and 71, so cell 40 pairs with 71.
                if (canvas.IsOccupied(0, r, c) || canvas.IsOccupied(0, r, LayoutCanvas.Size - 1 - c)
                    || canvas.IsOccupied(0, LayoutCanvas.Size - 1 - r, c))
                {
                    return false;
                }
            }
        }
        // IsOccupied reports cells outside the field as empty, so an area starting at a negative
        // row or column has to be turned down here.
        return top >= 0 && left >= 0;
    }

    private static LayoutCanvas Figure(GenRandom random, int rows, int columns, int maxLayers)
    {
        var canvas = new LayoutCanvas(Symmetry.LeftRight);
        rows = Math.Max(rows, 3);
        columns = Math.Max(columns, 3);
        // Rounding up includes the middle column of an odd width: 7 columns draw 4, and column 3
        // is its own mirror. One draw sets both cells, which keeps the pattern symmetric.
        var half = (columns + 1) / 2;
        var cells = new bool[rows, columns];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < half; j++)
            {
                cells[i, j] = cells[i, columns - 1 - j] = random.Chance(0.58);
            }
        }
        // Each round smooths the noise into solid patches by counting the 3 by 3 block around a
        // cell, the cell included. Five set cells turn a cell on, and four keep it on. Places
        // outside the grid count as empty, so a corner sees at most four and can survive but never
        // appear.
        for (var round = 0; round < 3; round++)
        {
            // The new state goes into a separate array so that each count reads the previous round
            // only. Updating in place would make the result depend on scan order and break the
            // symmetry.
            var next = new bool[rows, columns];
            for (var i = 0; i < rows; i++)
            {
                for (var j = 0; j < columns; j++)
                {
                    var alive = 0;
                    for (var di = -1; di <= 1; di++)
                    {
                        for (var dj = -1; dj <= 1; dj++)
                        {
                            var y = i + di;
                            var x = j + dj;
                            alive += y >= 0 && y < rows && x >= 0 && x < columns && cells[y, x] ? 1 : 0;
                        }
                    }
                    next[i, j] = alive >= 5 || (cells[i, j] && alive >= 4);
                }
            }
            cells = next;
        }
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                // Smoothing can clear the whole grid. The canvas then stays empty, with a
                // TileCount of 0, and ToLayout throws on it.
                if (cells[i, j])
                {
                    canvas.Place(0, RowOf(i, rows), ColumnOf(j, columns));
                }
            }
        }
        // The choice between offset and inset holds for the whole figure, but the last flag of
        // Inset is drawn anew for each layer.
        var offset = random.Chance(0.4);
        var drop = random.Chance(0.5) ? 0.1 : 0;
        RaiseLayers(canvas, maxLayers, l => offset
            ? Stacking.Offset(canvas, l, 1, 1, drop, random) + Stacking.Offset(canvas, l, -1, -1, 0, random)
            : Stacking.Inset(canvas, l, true, random.Chance(0.7), drop, random));
        return canvas;
    }

    private static LayoutCanvas Diamond(GenRandom random, int rows, int columns, int maxLayers)
    {
        var canvas = new LayoutCanvas(Symmetry.Both);
        rows = Math.Max(rows, 3);
        columns = Math.Max(columns, 3);
        var tip = random.Next(1, Math.Max(2, columns / 3));
        var middle = (rows - 1) / 2.0;
        for (var i = 0; i < rows; i++)
        {
            // Runs from 0 at the end rows to 1 in the middle. With 7 rows, 11 columns and a tip of
            // 2 the lengths are 2, 5, 8, 11, 8, 5, 2. An even number of rows has no row at the
            // exact middle, so its two widest rows fall short of that peak.
            var t = 1 - (Math.Abs(i - middle) / Math.Max(1, middle));
            var length = tip + (int)Math.Round((columns - tip) * t);
            PlaceRow(canvas, 0, RowOf(i, rows), Math.Max(1, length));
        }
        var drop = random.Chance(0.3) ? 0.08 : 0;
        // The style is drawn per layer, so one diamond can mix centred insets with half-tile
        // shifts to the right and left.
        RaiseLayers(canvas, maxLayers, l => random.Chance(0.5)
            ? Stacking.Inset(canvas, l, true, true, drop, random)
            : Stacking.Offset(canvas, l, 0, l % 2 == 0 ? 1 : -1, drop, random));
        return canvas;
    }
}
