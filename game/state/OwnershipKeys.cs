namespace Rodovia.Game;

/// <summary>The ownership keys "Carro1" … "Carro15", made once so that the garage's per-frame writes allocate nothing.</summary>
internal static class OwnershipKeys
{
    private static readonly string[] Keys =
    [
        "Carro1", "Carro2", "Carro3", "Carro4", "Carro5", "Carro6", "Carro7", "Carro8",
        "Carro9", "Carro10", "Carro11", "Carro12", "Carro13", "Carro14", "Carro15",
    ];

    /// <summary>The key of slot 1 … 15.</summary>
    public static string Of(int slot) => Keys[slot - 1];
}
