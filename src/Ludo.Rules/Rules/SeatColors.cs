namespace Zorvik.Ludo;

/// <summary>Seat colours (0..3: blue, red, green, yellow) and how the board is recoloured for the local viewer.</summary>
public static class SeatColors
{
    /// <summary>The colour of a seat online, fixed by the seat number and the number of players.</summary>
    public static int Online(int seatNumber, int numberOfPlayers) => numberOfPlayers switch
    {
        2 => seatNumber == 0 ? 0 : 2,
        3 => seatNumber switch { 0 => 0, 1 => 1, _ => 2 },
        _ => seatNumber,
    };

    /// <summary>The colour of bot seat <paramref name="seatNumber"/> offline, given the colour the player picked.</summary>
    public static int OfflineBot(int seatNumber, int pickedColor, int numberOfPlayers) => numberOfPlayers switch
    {
        2 => pickedColor switch { 0 => 2, 1 => 3, 2 => 0, _ => 1 },
        3 => seatNumber == 1 ? (pickedColor + 1) % 4 : (pickedColor + 2) % 4,
        _ => seatNumber switch { 1 => (pickedColor + 1) % 4, 2 => (pickedColor + 2) % 4, _ => (pickedColor + 3) % 4 },
    };

    /// <summary>The seat colour drawn in corner <paramref name="corner"/> when the local seat's colour is <paramref name="home"/>.</summary>
    public static int CornerColor(int corner, int home) => (corner + home) % 4;

    /// <summary>
    /// The corner of a seat as seen by the local viewer: the local seat sits in corner 0, every other seat where its
    /// colour is drawn.
    /// </summary>
    public static Team CornerOf(int seatColor, int localSeatColor) => (Team)(((seatColor - localSeatColor) % 4 + 4) % 4);
}
