namespace Pebblequay.Game.Player;

public sealed partial class PlayerController
{
    /// <summary>
    /// Adopts the pet named <see cref="currentPetName"/>, releasing the one that follows now (taking the same pet
    /// again releases it and takes it back). Start calls it with true to bring the restored pet to the character.
    /// </summary>
    public void TakePet(bool teleportTarget)
    {
        if (currentPetName == "") return;
        if (Object.Exists(currentPet))
        {
            currentPet!.isFollow = false;
            currentPet.tag = "Pet";
            currentPet.ResetPosition();
            // Released is no longer adopted, even if no pet answers to the new name.
            currentPet = null;
            UI.instance.UpdateBonusPanels(null);
        }
        foreach (var pet in Object.FindObjectsOfType<PetAI>())
        {
            if (pet.petName != currentPetName) continue;
            currentPet = pet;
            pet.tag = "Untagged";
            pet.isFollow = true;
            UI.instance.UpdateBonusPanels(pet.bonus);
            if (teleportTarget) pet.TeleportTarget();
            break;
        }
        UI.instance.takePetPanel.SetActive(false);
    }

    /// <summary>The take-pet panel's button.</summary>
    public void TryTakePet() => TakePet(false);
}
