namespace Client;

/// <summary>The table scene's designer layout.</summary>
public sealed class TableLayout
{
    public float delayAfterCreat = 0.05f;
    public float timeToPos = 0.3f;
    public List<TablePoint> centerPos = new();
    public List<TablePoint> seatPoints = new();
    public TablePoint deck = new(640, 360);
    public List<TablePoint> piles = new();
    public List<TablePoint> avatars = new();
    public TablePoint hokmBadge = new(1030, 655);
    public TablePoint scoreBoard = new(1190, 650);
    /// <summary>Index = team: where that team's trick count stands, beside its pile.</summary>
    public List<TablePoint> trickCounts = new();
    public TablePoint lastTrickButton = new(200, 45);
    /// <summary>Scale of the face-down cards in the other seats' hands.</summary>
    public float otherCardScale = 1f;
    public float pileScale = 0.7f;
}
