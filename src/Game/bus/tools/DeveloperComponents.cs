using System.Numerics;
using Engine;
using Game.Bus.Config;

namespace Game.Bus.Tools;

/// <summary>A load test: before its first frame, <see cref="Quantity"/> copies of <see cref="EnemyDemo"/> at whole-number
/// points from -20 to 19 on both axes, not registered with the battle.</summary>
public sealed class TestPerformance : Component
{
    public int Quantity;
    public GameObject? EnemyDemo;

    protected override void Start()
    {
        if (EnemyDemo is null) return;
        for (int i = 0; i < Quantity; i++)
            Tessivar.Libraries.Modules.Pooling.PoolingManager.Instance.Show(EnemyDemo, new Vector3(Engine.Random.Range(-20, 20), Engine.Random.Range(-20, 20), 0f));
    }
}

/// <summary>Checks the arithmetic evaluator once: "5+5*(10-9)" is written to the log (10).</summary>
public sealed class ExpressionCheck : Component
{
    public const string Expression = "5+5*(10-9)";

    public double Result { get; private set; }

    protected override void Start()
    {
        Result = ArithmeticExpression.Evaluate(Expression, new Dictionary<string, float>());
        Log.Info(Result.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
