using System.Globalization;

namespace Pitlane.Game.Race.Simulation;

public enum InstructionType
{
    Pitstop = 0,
    switchDriveMode = 1,
    pushToPass = 2,
    switchTire = 3,
}

/// <summary>One scripted order for a car, due once the car passes a racing-line point in a given lap.</summary>
public sealed class DriverInstruction
{
    public DriverInstruction()
    {
    }

    public DriverInstruction(InstructionType m_type, int m_pointInCircuit, int m_lap, int data)
    {
        this.m_type = m_type;
        this.m_pointInCircuit = m_pointInCircuit;
        this.m_lap = m_lap;
        this.data = data;
        m_isDone = false;
    }

    public InstructionType m_type { get; set; }

    public int m_pointInCircuit { get; set; }

    public int m_lap { get; set; }

    public bool m_isDone { get; set; }

    /// <summary>The drive mode for a drive-mode order, the zero-based tyre index for a tyre order.</summary>
    public int data { get; set; }

    public void DoInstruction(AICars aiCars, int indexCar, int pointInCircuit)
    {
        if (SimLog.Enabled)
        {
            var inv = CultureInfo.InvariantCulture;
            SimLog.Info("Car #" + indexCar.ToString(inv) + " type: " + m_type + " pointInCircuit: " + pointInCircuit.ToString(inv));
        }

        switch (m_type)
        {
            case InstructionType.Pitstop:
                aiCars.OnSwitchPitStop(indexCar, true);
                break;
            case InstructionType.switchDriveMode:
                aiCars.SwitchDriveMode(indexCar, data);
                break;
            case InstructionType.pushToPass:
                aiCars.Push(indexCar);
                break;
            case InstructionType.switchTire:
                aiCars.OnSwitchedTire(indexCar, data);
                break;
            default:
                break;
        }

        m_isDone = true;
    }
}

/// <summary>The scripted orders of one car, checked in list order every step.</summary>
public sealed class DriverInstructions
{
    private AICars? m_aiCars;

    public DriverInstructions()
    {
    }

    public DriverInstructions(int indexCar) => m_indexCar = indexCar;

    public int m_indexCar { get; set; }

    public List<DriverInstruction> m_instructions { get; set; } = [];

    public void Init(AICars aiCars, int indexCar)
    {
        m_aiCars = aiCars;
        m_indexCar = indexCar;
        Reset();
    }

    public void Init(AICars aiCars)
    {
        m_aiCars = aiCars;
        Reset();
    }

    public void Reset()
    {
        foreach (var instruction in m_instructions)
        {
            instruction.m_isDone = false;
        }
    }

    public void AddInstruction(List<DriverInstruction> list)
    {
        foreach (var i in list)
        {
            m_instructions.Add(new DriverInstruction(i.m_type, i.m_pointInCircuit, i.m_lap, i.data));
        }
    }

    /// <summary>Carries out every order due: its lap is the current lap, its point is behind the car, and it has not fired yet.</summary>
    public void Update(int pointInCircuit, int currentLap)
    {
        if (m_aiCars is null)
        {
            return;
        }

        foreach (var instruction in m_instructions)
        {
            if (instruction.m_lap == currentLap && instruction.m_pointInCircuit < pointInCircuit && !instruction.m_isDone)
            {
                instruction.DoInstruction(m_aiCars, m_indexCar, pointInCircuit);
            }
        }
    }
}

/// <summary>A tutorial race's script: entry i commands car index i; and the fixed order of the tutorial's qualifying.</summary>
public sealed class TutorialInstructions
{
    public const string ResourceStep0 = "Tuto/TutoInstructions";
    public const string ResourceStep1 = "Tuto/TutoInstructions1";
    public const string ResourceStep2 = "Tuto/TutoInstructions2";

    public List<DriverInstructions> aiInstructions { get; set; } = [];

    public List<int> playerAndRivalPos { get; set; } = [];

    /// <summary>Whether the script gives car index <paramref name="car"/> any orders.</summary>
    public bool Commands(int car) => car >= 0 && car < aiInstructions.Count && aiInstructions[car].m_instructions.Count > 0;

    /// <summary>The resource of a tutorial step's script, or null outside steps 0 to 2.</summary>
    public static string? ResourceOf(int tutoStep) => tutoStep switch
    {
        0 => ResourceStep0,
        1 => ResourceStep1,
        2 => ResourceStep2,
        _ => null,
    };

    /// <summary>A shallow copy: the copy shares the instruction lists (and their done marks) with this script.</summary>
    public TutorialInstructions CloneTuto() => new() { aiInstructions = aiInstructions, playerAndRivalPos = playerAndRivalPos };

    public TutorialInstructions Clone() => CloneTuto();
}
