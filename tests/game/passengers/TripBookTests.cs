/*
 * Checks the trip book through its file: a book is opened on a temporary folder, filled, flushed
 * and opened again, so the figures compared have been read back from disk and not from memory.
 * xUnit builds a new instance for each test case, so a case starts in an empty folder of its own,
 * and Dispose removes it afterwards.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;

namespace Rodovia.Tests.Game.Passengers;

/// <summary>viagens.json: each route's days and best day survive the game, and a file that cannot be read loses nothing else.</summary>
public class TripBookTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rodovia-trips").FullName;
    private readonly Log _log = new(toStandardError: false);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The total comes from one Trip entry, so day sums and Last.Total can be compared with the
    /// number passed in.
    /// </summary>
    private static TripSummary Trip(float total)
    {
        var t = new TripSummary { Passengers = 10 };
        t.Add(MoneyReason.Trip, total);
        return t;
    }

    [Fact]
    public void Days_and_the_best_day_are_kept_per_route_across_games()
    {
        var book = TripBook.Open(_dir, _log);
        book.StartDay("rodovia");
        book.Add("rodovia", Trip(4000f));
        book.Add("rodovia", Trip(3000f));
        book.StartDay("cidade");
        book.Add("cidade", Trip(5000f));
        book.Flush();

        var again = TripBook.Open(_dir, _log);
        var r = again.Of("rodovia");
        // 4000 + 3000 gives 7000 for today, and the first day is also the best; cidade's 5000 must
        // not leak in.
        Assert.Equal((2, 7000f, 7000f), (r.Trips, r.Today, r.BestDay));
        Assert.Equal(3000f, r.Last!.Total);
        // A new day starts from nothing and does not lower the best one.
        again.StartDay("rodovia");
        again.Add("rodovia", Trip(1000f));
        Assert.Equal((3, 1000f, 7000f), (r.Trips, r.Today, r.BestDay));
        Assert.Equal(5000f, again.Of("cidade").BestDay);
        again.Flush();
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")), "the trips stay out of the game record");
    }

    /// <summary>
    /// Three ways to fail: JSON cut off midway, a format number of 99, and an array at the root.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, \"routes\": ")]
    [InlineData("{ \"format\": 99, \"routes\": {} }")]
    [InlineData("[]")]
    public void A_file_that_cannot_be_read_is_set_aside_and_the_book_starts_empty(string text)
    {
        var path = Path.Combine(_dir, TripBook.FileName);
        File.WriteAllText(path, text);
        var book = TripBook.Open(_dir, _log);
        Assert.Empty(book.Routes);
        Assert.False(File.Exists(path));
        // The unread text lives on under another name, so the later Flush can write the normal
        // path without destroying it.
        var aside = Assert.Single(Directory.GetFiles(_dir, TripBook.FileName + ".bad-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        book.Add("rodovia", Trip(10f));
        book.Flush();
        Assert.Equal(10f, TripBook.Open(_dir, _log).Of("rodovia").Today);
    }
}
