using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Game;

/// <summary>
/// The game record: money, vehicle ownership, the garage selection and the customisation values, shared by
/// every scene as class-wide fields. The component on the "DATA" object keeps a single holder alive across
/// scene loads and, when it starts, loads the record from the preference store or seeds the missing keys.
/// </summary>
public sealed class DataGame : Component
{
    // The record. No initial values on purpose: a fresh run starts with everything at zero or false.
    public static float SuspensionRear;
    public static float SuspensionFront;
    public static float Result;
    public static int RodasIndex;
    public static int IndexCaixas;
    public static int SelectionIndexCar;

    public static bool Carro1, Carro2, Carro3, Carro4, Carro5, Carro6, Carro7, Carro8,
        Carro9, Carro10, Carro11, Carro12, Carro13, Carro14, Carro15;

    public static float Carro1Float, Carro2Float, Carro3Float, Carro4Float, Carro5Float, Carro6Float, Carro7Float,
        Carro8Float, Carro9Float, Carro10Float, Carro11Float, Carro12Float, Carro13Float, Carro14Float, Carro15Float;

    public static bool Fixa, Media, Baixa, Original;
    public static float FixaFloat, MediaFloat, BaixaFloat, OriginalFloat;
    public static bool UsarFixa, UsarMedia, UsarBaixa, UsarOriginal;
    public static float UsarFixaFloat, UsarMediaFloat, UsarBaixaFloat, UsarOriginalFloat;

    /// <summary>The "DATA" objects that existed when this component was created.</summary>
    public SceneObject[] Datas = [];

    /// <summary>The tag of the object that holds this component.</summary>
    public const string HolderTag = "DATA";

    /// <summary>Number of vehicle slots in the record.</summary>
    internal const int SlotCount = 15;

    /// <summary>The stored ownership value of slot 1 … 15.</summary>
    internal static ref float CarroFloat(int slot)
    {
        switch (slot)
        {
            case 1: return ref Carro1Float;
            case 2: return ref Carro2Float;
            case 3: return ref Carro3Float;
            case 4: return ref Carro4Float;
            case 5: return ref Carro5Float;
            case 6: return ref Carro6Float;
            case 7: return ref Carro7Float;
            case 8: return ref Carro8Float;
            case 9: return ref Carro9Float;
            case 10: return ref Carro10Float;
            case 11: return ref Carro11Float;
            case 12: return ref Carro12Float;
            case 13: return ref Carro13Float;
            case 14: return ref Carro14Float;
            case 15: return ref Carro15Float;
            default: throw new ArgumentOutOfRangeException(nameof(slot), slot, "vehicle slots are 1 to 15");
        }
    }

    /// <summary>The ownership flag of slot 1 … 15.</summary>
    internal static ref bool Carro(int slot)
    {
        switch (slot)
        {
            case 1: return ref Carro1;
            case 2: return ref Carro2;
            case 3: return ref Carro3;
            case 4: return ref Carro4;
            case 5: return ref Carro5;
            case 6: return ref Carro6;
            case 7: return ref Carro7;
            case 8: return ref Carro8;
            case 9: return ref Carro9;
            case 10: return ref Carro10;
            case 11: return ref Carro11;
            case 12: return ref Carro12;
            case 13: return ref Carro13;
            case 14: return ref Carro14;
            case 15: return ref Carro15;
            default: throw new ArgumentOutOfRangeException(nameof(slot), slot, "vehicle slots are 1 to 15");
        }
    }

    protected override void OnCreate()
    {
        // Only one holder lives on: a scene loaded again brings a second one, and the first found goes.
        Datas = Engine.FindAllWithTag(HolderTag);
        if (Datas.Length >= 2) Engine.Destroy(Datas[0]);
        Engine.KeepAcrossScenes(Owner);
    }

    protected override void OnStart() => LoadOrSeed(Engine.Prefs);

    /// <summary>Fills the record from the store, key by key; a key the store lacks gets the record's value.</summary>
    private static void LoadOrSeed(PreferenceStore p)
    {
        if (p.HasKey("Suspension"))
        {
            SuspensionRear = p.GetFloat("Suspension");
            SuspensionFront = p.GetFloat("Suspension");
        }
        else
        {
            p.SetFloat("Suspension", SuspensionRear);
            p.SetFloat("Suspension", SuspensionFront);
        }
        Int(p, "WheelTransform", ref RodasIndex);
        Int(p, "SomObject", ref IndexCaixas);
        Float(p, "Dinheiro", ref Result);
        for (int n = 1; n <= SlotCount; n++) Float(p, OwnershipKeys.Of(n), ref CarroFloat(n));
        Float(p, "SuspFixa", ref FixaFloat);
        Float(p, "SuspMedia", ref MediaFloat);
        Float(p, "SuspBaixa", ref BaixaFloat);
        Float(p, "SuspOriginal", ref OriginalFloat);
        // This group runs Fixa, Baixa, Media, Original, unlike the one above; the order is kept as it always was.
        Float(p, "UsarFixa", ref UsarFixaFloat);
        Float(p, "UsarBaixa", ref UsarBaixaFloat);
        Float(p, "UsarMedia", ref UsarMediaFloat);
        Float(p, "UsarOriginal", ref UsarOriginalFloat);
    }

    private static void Float(PreferenceStore p, string key, ref float field)
    {
        if (p.HasKey(key)) field = p.GetFloat(key);
        else p.SetFloat(key, field);
    }

    private static void Int(PreferenceStore p, string key, ref int field)
    {
        if (p.HasKey(key)) field = p.GetInt(key);
        else p.SetInt(key, field);
    }

    /// <summary>Back to the state of a fresh run, for tests that share the record; the game never calls it.</summary>
    internal static void ResetRecordForTests()
    {
        SuspensionRear = SuspensionFront = Result = 0f;
        RodasIndex = IndexCaixas = SelectionIndexCar = 0;
        for (int n = 1; n <= SlotCount; n++)
        {
            Carro(n) = false;
            CarroFloat(n) = 0f;
        }
        Fixa = Media = Baixa = Original = false;
        FixaFloat = MediaFloat = BaixaFloat = OriginalFloat = 0f;
        UsarFixa = UsarMedia = UsarBaixa = UsarOriginal = false;
        UsarFixaFloat = UsarMediaFloat = UsarBaixaFloat = UsarOriginalFloat = 0f;
        Ledger.Reset();
    }
}
