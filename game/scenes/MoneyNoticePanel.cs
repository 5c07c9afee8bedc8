using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>The money notices: a column of rows, each a reason and a signed amount, the newest on top.</summary>
public static class MoneyNoticePanel
{
    public const int Rows = 3;
    public static readonly Vector2 RowSize = new(420, 40);

    /// <summary>Builds the column with its top right corner at the given anchor and offset.</summary>
    public static MoneyNotices Build(Engine e, SceneObject canvas, Vector2 anchor, Vector2 pos)
    {
        var column = e.CreateObject("AvisosDinheiro", canvas);
        var notices = column.AddComponent<MoneyNotices>();
        var rows = new SceneObject[Rows];
        var reasons = new Label[Rows];
        var amounts = new Label[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var row = Panel(e, column, "Aviso" + (i + 1), anchor, pos + new Vector2(0, i * (RowSize.Y + 6)), RowSize, new Color(0.03f, 0.05f, 0.09f, 0.9f));
            row.Pivot = new Vector2(anchor.X, 0);
            // A notice tells; it does not catch the clicks meant for what lies under it.
            row.RaycastTarget = false;
            reasons[i] = Label(e, row.Owner, "Motivo", "", Left, new Vector2(12, 0), new Vector2(270, 34), 18f, TextAlign.Left);
            reasons[i].Pivot = new Vector2(0, 0.5f);
            amounts[i] = Label(e, row.Owner, "Valor", "", Right, new Vector2(-12, 0), new Vector2(130, 34), 22f, TextAlign.Right, bold: true);
            amounts[i].Pivot = new Vector2(1, 0.5f);
            // A long reason or a large sum is drawn smaller, so the two never run into each other.
            reasons[i].ShrinkToFit = amounts[i].ShrinkToFit = true;
            rows[i] = row.Owner;
        }
        notices.Linhas = rows;
        notices.Motivos = reasons;
        notices.Valores = amounts;
        return notices;
    }
}
