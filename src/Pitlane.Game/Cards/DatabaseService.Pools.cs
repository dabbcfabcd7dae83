using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Cards;

/// <summary>The two pools of card widgets the inventory screens draw from.</summary>
public sealed partial class DatabaseService
{
    public Stack<SceneObject> availableCards = new();

    public Stack<SceneObject> availableAltCards = new();

    /// <summary>Template of a normal card widget, set on the scene.</summary>
    public SceneObject? m_cardPrefab;

    /// <summary>Template of an alternative card widget, set on the scene.</summary>
    public SceneObject? m_altCardPrefab;

    /// <summary>Widgets per catalogue entry in each pool.</summary>
    public float m_cardPoolSize = 1.5f;

    /// <summary>Fills both pools with inactive widgets under the service's own object.</summary>
    public void BuildCardsPool()
    {
        var capacity = (int)(dataBaseItems.Count * m_cardPoolSize);
        availableCards = new Stack<SceneObject>(capacity);
        availableAltCards = new Stack<SceneObject>(capacity);
        for (var i = 0; i < capacity; i++)
        {
            availableCards.Push(MakePooled(m_cardPrefab, "Card" + i));
            availableAltCards.Push(MakePooled(m_altCardPrefab, "AltCard" + i));
        }

        LoadingProgress?.Invoke();
    }

    /// <summary>A widget from the normal or the alternative pool, placed under <paramref name="parent"/>; a new one when the pool is empty.</summary>
    public SceneObject? SpawnCard(Transform parent, bool altCard)
    {
        var pool = altCard ? availableAltCards : availableCards;
        var template = altCard ? m_altCardPrefab : m_cardPrefab;
        if (!pool.TryPop(out var widget))
        {
            if (template is null)
            {
                BackendEnvironment.Log.Error("No card widget template to make a card from");
                return null;
            }

            BackendEnvironment.Log.Info("Creating new card " + template.Name);
            return Objects.Instantiate(template, parent);
        }

        widget.Transform.SetParent(parent, worldPositionStays: false);
        if (widget.GetComponent<ItemController>() is { } controller)
        {
            controller.IsBuildingController = false;
        }

        widget.SetActive(true);
        widget.Transform.LocalScale = Vector3.One;
        return widget;
    }

    /// <summary>Takes a widget back into the pool of its kind.</summary>
    public void DespawnCard(SceneObject card)
    {
        card.Transform.SetParent(SceneObject.Transform, worldPositionStays: false);
        card.SetActive(false);
        if (card.GetComponent<ItemController>() is not null)
        {
            availableCards.Push(card);
        }
        else if (card.GetComponent<AltItemController>() is not null)
        {
            availableAltCards.Push(card);
        }
    }

    private SceneObject MakePooled(SceneObject? template, string name)
    {
        var widget = template is null ? new SceneObject(name, SceneObject.Transform) : Objects.Instantiate(template, SceneObject.Transform);
        widget.Name = name;
        widget.SetActive(false);
        return widget;
    }
}
