/*
 * Turns the text of the buses file into two parallel lists, the garage's models and their prices,
 * pay and seats. Load has ContentReader parse the text, then checks one bus after another, using
 * Size and Colour for the repeated kinds of value. Content faults go into the caller's FaultList
 * instead of being thrown, so one run can report several buses. The result is all or nothing: one
 * faulty bus withholds both lists.
 */
using System.Numerics;
using Rodovia.Platform.Maths;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Content;

/// <summary>Reads and checks the buses file, and makes the garage's <see cref="BusModel"/>s from it.</summary>
public static class BusLoader
{
    /// <summary>
    /// GameContent passes the names of the route files found, even those that failed to load, so a
    /// broken route brings no second fault on the buses that use it.
    /// </summary>
    public static (List<BusModel> Models, List<Rodovia.Game.BusFigures> Figures)? Load(string text, FaultList faults, IReadOnlyCollection<string> routes)
    {
        var f = ContentReader.Read<BusesFile>(text, faults);
        if (f == null) return null;
        if (f.Buses == null || f.Buses.Count == 0) { faults.Add("buses", "missing (the garage needs at least one bus)"); return null; }
        var list = new List<BusModel>();
        var figures = new List<Rodovia.Game.BusFigures>();
        for (int i = 0; i < f.Buses.Count; i++)
        {
            var b = f.Buses[i];
            string w = $"buses[{i}]";
            int before = faults.All.Count;
            // The third entry (i = 2) must have slot 3, which also rules out gaps and duplicates.
            if (faults.Has(b.Slot, w + ".slot") && b.Slot != i + 1) faults.Add(w + ".slot", $"slot {b.Slot} should be {i + 1}: the slots run from 1 in the file's order");
            faults.Has(b.Name, w + ".name");
            if (faults.Has(b.Price, w + ".price")) faults.InRange(b.Price!.Value, 0f, 10_000_000f, w + ".price", "");
            if (faults.Has(b.Fare, w + ".fare")) faults.InRange(b.Fare!.Value, 0f, 1_000_000f, w + ".fare", "");
            // Looked up by reflection: the name must match a public method without parameters,
            // case included, so renaming one in Dinheiro breaks the files that name it.
            if (faults.Has(b.FareOperation, w + ".fareOperation") && typeof(Rodovia.Game.Dinheiro).GetMethod(b.FareOperation!, Type.EmptyTypes) == null)
                faults.Add(w + ".fareOperation", $"the money display has no operation '{b.FareOperation}'");
            if (faults.Has(b.Seats, w + ".seats") && b.Seats is < 1 or > 120) faults.Add(w + ".seats", $"{b.Seats} seats is out of range (1 to 120)");
            if (b.Standing is < 0 or > 120) faults.Add(w + ".standing", $"{b.Standing} standing places is out of range (0 to 120)");
            faults.InRange(b.Ticket, 0f, 10_000f, w + ".ticket", "");
            if (faults.Has(b.Route, w + ".route") && !routes.Contains(b.Route!))
                faults.Add(w + ".route", $"no route '{b.Route}' (routes: {string.Join(", ", routes)})");
            Size(b.Length, 4f, 20f, w + ".length", faults);
            Size(b.Width, 1.5f, 3f, w + ".width", faults);
            Size(b.Height, 1.5f, 4.5f, w + ".height", faults);
            Size(b.WheelBase, 2f, 12f, w + ".wheelBase", faults);
            Size(b.RearOverhang, 0.3f, 5f, w + ".rearOverhang", faults);
            Size(b.WheelRadius, 0.25f, 0.7f, w + ".wheelRadius", faults);
            Size(b.Mass, 1000f, 30000f, w + ".mass", faults);
            // The front overhang is what the other two leave of the length: 12 m less 7 m and 4.8
            // m is 0.2 m, a fault. A missing value was already reported by Size.
            if (b.Length is { } l && b.WheelBase is { } wb && b.RearOverhang is { } ro && l - wb - ro < 0.3f)
                faults.Add(w + ".wheelBase", $"the wheelbase and rear overhang leave {FaultList.Num(l - wb - ro)} m of front overhang (at least 0.3 m)");
            if (faults.Has(b.CentreOfMass, w + ".centreOfMass") && b.CentreOfMass!.Length != 2) faults.Add(w + ".centreOfMass", "a centre of mass is [y, z]");
            // Omitted fields count with their defaults, so a file that gives only a tank of 100
            // litres fails against the default start fill of 120.
            if (!(b.TankLitres > 0f && b.StartLitres >= 0f && b.StartLitres <= b.TankLitres)) faults.Add(w + ".startLitres", "the start fill must lie between 0 and a tank above 0");
            if (b.Doors is < 1 or > 2) faults.Add(w + ".doors", $"{b.Doors} doors is out of range (1 to 2)");
            // TryParse also accepts numbers, hence the digit test against a shape such as "1". It
            // fails first on empty text, so Shape[0] is not reached then.
            if (!Enum.TryParse<BusShape>(b.Shape, ignoreCase: true, out var shape) || !Enum.IsDefined(shape) || char.IsDigit(b.Shape[0]))
                faults.Add(w + ".shape", $"no shape '{b.Shape}' (shapes: {string.Join(", ", Enum.GetNames<BusShape>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]))})");
            var livery = Colour(b.Livery, w + ".livery", faults);
            var stripe = Colour(b.Stripe, w + ".stripe", faults);
            var roof = Colour(b.Roof, w + ".roof", faults);
            faults.Has(b.Sign, w + ".sign");
            if (b.Itineraries is not { Count: > 0 }) faults.Add(w + ".itineraries", "missing (the rear sign needs at least one)");
            // Later buses are still checked, but this one must stop here: the code below unwraps
            // nullable values that only a fault-free pass guarantees.
            if (faults.All.Count > before) continue;
            figures.Add(new Rodovia.Game.BusFigures { Slot = b.Slot!.Value, Price = b.Price!.Value, Fare = b.Fare!.Value, FareOperation = b.FareOperation!, Seats = b.Seats!.Value, Standing = b.Standing, Ticket = b.Ticket });
            list.Add(new BusModel(b.Slot!.Value, b.Name!, b.Length!.Value, b.Width!.Value, b.Height!.Value, b.WheelBase!.Value,
                b.RearOverhang!.Value, b.WheelRadius!.Value, b.Mass!.Value, livery, stripe, roof, b.Coach, b.Doors, b.Sign!,
                b.Itineraries!.ToArray(), b.OwnDrivingModel)
            {
                RouteName = b.Route!, CentreOfMass = new Vector3(0, b.CentreOfMass![0], b.CentreOfMass[1]),
                TankLitres = b.TankLitres, StartLitres = b.StartLitres, Shape = shape,
            });
        }
        return faults.Any ? null : (list, figures);
    }

    /// <summary>
    /// The unit shown depends on the path's ending, so the mass field's path must keep its ".mass".
    /// </summary>
    private static void Size(float? v, float min, float max, string w, FaultList faults)
    {
        if (faults.Has(v, w)) faults.InRange(v!.Value, min, max, w, w.EndsWith(".mass", StringComparison.Ordinal) ? "kg" : "m");
    }

    /// <summary>
    /// On a fault it returns the default colour, which reaches no model because Load skips the bus.
    /// </summary>
    private static Color Colour(float[]? c, string w, FaultList faults)
    {
        if (!faults.Has(c, w)) return default;
        if (c!.Length != 3 || c.Any(x => !(x >= 0f && x <= 1f))) { faults.Add(w, "a colour is [r, g, b], each from 0 to 1"); return default; }
        return new Color(c[0], c[1], c[2]);
    }
}
