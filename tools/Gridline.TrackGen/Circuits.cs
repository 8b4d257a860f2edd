namespace Gridline.TrackGen;

/// <summary>
/// The circuits drawn with <see cref="CircuitSketch"/>. Each has a character of its own: a fast
/// speedway, a street circuit of square corners, a flowing hill circuit and a desert loop with
/// a long straight into a hairpin.
/// </summary>
internal static class Circuits
{
    public static IReadOnlyList<CircuitSketch> All =>
    [
        Speedway(),
        Streets(),
        Ridge(),
        Saltpan(),
    ];

    /// <summary>
    /// Two long straights and two sweeping ends, the second tighter; a chicane breaks the back
    /// straight. The ends are wide because the field arrives abreast at full speed: with ends of
    /// 130 to 150 m the computer cars braked into each other and onto the barriers.
    /// </summary>
    private static CircuitSketch Speedway() =>
        new CircuitSketch { Id = "oakmere_speedway", Name = "Oakmere Speedway", Theme = "grass", Width = 18f, Scenery = 0.6f }
            .Straight(400f)
            .Bend(190f, 180f)
            .Straight(220f)
            .Bend(90f, 18f)
            .Bend(90f, -36f)
            .Bend(90f, 18f)
            .OpenStraight(420f)
            .OpenBend(170f, 180f)
            .Straight(400f);

    /// <summary>
    /// City blocks: square corners of small radius, a jog of two in quick succession, short
    /// straights between walls of sheds. At 26 m radius and 12 m wide the computer cars spent a
    /// sixth of the race on the run-off; 30 m and 13 m keep them on the road but for the kerbs.
    /// </summary>
    private static CircuitSketch Streets() =>
        new CircuitSketch { Id = "mill_lane_streets", Name = "Mill Lane Streets", Theme = "industrial", Width = 13f, Scenery = 1.1f }
            .Straight(160f)
            .Bend(32f, 90f)
            .Straight(200f)
            .Bend(30f, -90f)
            .Straight(110f)
            .Bend(30f, 90f)
            .Straight(300f)
            .Bend(34f, 90f)
            .Straight(180f)
            .Bend(30f, 90f)
            .Straight(120f)
            .Bend(30f, -90f)
            .OpenStraight(220f)
            .Bend(30f, 90f)
            .OpenStraight(330f)
            .Bend(32f, 90f)
            .Straight(200f);

    /// <summary>
    /// Linked bends of every radius over a ridge: up through the first sector, over the top, down
    /// and up again. The short straights between bends of opposite hand give a car time to settle;
    /// flicked straight from one into the next, the computer cars ran wide on the second.
    /// </summary>
    private static CircuitSketch Ridge() =>
        new CircuitSketch { Id = "highmoor_ridge", Name = "Highmoor Ridge", Theme = "forest", Width = 13f, Scenery = 1.1f }
            .Straight(220f)
            .Bend(140f, 60f)
            .Straight(40f)
            .Bend(110f, -45f)
            .Straight(30f)
            .Bend(75f, 85f)
            .Straight(140f)
            .Bend(150f, 50f)
            .Straight(40f)
            .Bend(105f, -70f)
            .Straight(30f)
            .Bend(70f, 110f)
            .Straight(180f)
            .Bend(120f, -40f)
            .Straight(30f)
            .Bend(90f, 95f)
            .OpenStraight(200f)
            .Bend(100f, 55f)
            .Straight(30f)
            .Bend(130f, -35f)
            .Straight(30f)
            .Bend(80f, 95f)
            .OpenStraight(150f)
            .Hill(0.2f, 10f)
            .Hill(0.4f, 18f)
            .Hill(0.55f, 12f)
            .Hill(0.7f, 16f)
            .Hill(0.85f, 5f);

    /// <summary>Esses out of the first corner onto a long straight east, a hairpin at its end and a winding way back west over the dunes.</summary>
    private static CircuitSketch Saltpan() =>
        new CircuitSketch { Id = "saltpan_loop", Name = "Saltpan Loop", Theme = "desert", Width = 15f, Scenery = 0.5f }
            .Straight(200f)
            .Bend(90f, 60f)
            .Bend(70f, -40f)
            .Bend(60f, 70f)
            .Straight(900f)
            .Bend(28f, 160f)
            .Straight(200f)
            .Bend(80f, -60f)
            .Straight(220f)
            .Bend(70f, 70f)
            .OpenStraight(250f)
            .Bend(110f, -30f)
            .Bend(90f, 30f)
            .Straight(200f)
            .Bend(55f, 100f)
            .OpenStraight(150f)
            .Hill(0.3f, 3f)
            .Hill(0.55f, 6f)
            .Hill(0.8f, 2f);
}
