using System;
using System.Globalization;
using Tessarine.Economy;
using Tessarine.Engine;

namespace Tessarine.MergeSystem;

public sealed partial class MergeSystem
{
    /// <summary>
    /// The purchase progression: every purchase raises the price, and after level × progressIncrement
    /// purchases the shop sells items one level higher. Drives the buy button and shows the item on sale.
    /// </summary>
    [Serializable]
    public sealed class IdleProgress
    {
        public IdleButtonProgress? idleButtonProgress;
        public Transform? itemModelPosition;
        public int progressIncrement = 5;
        public ulong initialPrice = 10;
        public ulong priceIncrement = 2;

        [NonCloned] private MergeSystemData? mergeSystemData;
        private MeshRenderer? currentItemModel;
        private bool isBuyButtonLocked;
        private Action? clickHandler;
        private readonly Subscriptions buttonClick = new();

        public int CurrentLevel { get; private set; } = 1;
        public int CurrentProgress { get; private set; }

        /// <summary>Raised when the buy button is clicked.</summary>
        public event Action? OnClick;

        public int TargetProgressAtCurrentLevel => unchecked(progressIncrement * CurrentLevel);
        public int TargetProgressAtLevel(int level) => unchecked(level * progressIncrement);
        public ulong InitialPrice => initialPrice;
        public ulong CurrentPrice => GetPriceAtLevel(CurrentLevel);
        public ulong GetPrice(int level) => GetPriceAtLevel(level);
        public bool IsBuyButtonLocked => isBuyButtonLocked;
        public MeshRenderer? CurrentItemModel => currentItemModel;

        /// <summary>The saved form of the progression.</summary>
        [Serializable]
        public struct SaveData
        {
            public int progress;
            public int level;

            public SaveData(int progress, int level)
            {
                this.progress = progress;
                this.level = level;
            }
        }

        public void Initialize(SaveData data, MergeSystemData mergeSystemData)
        {
            this.mergeSystemData = mergeSystemData;
            CurrentLevel = data.level;
            CurrentProgress = data.progress;
            if (idleButtonProgress != null)
            {
                idleButtonProgress.SetNormal();
                clickHandler ??= () => OnClick?.Invoke();
                // off and on again: a second load puts it after whatever else listens, as the first did
                buttonClick.Unbind(clickHandler);
                buttonClick.Bind(idleButtonProgress.OnClickUp, clickHandler);
            }
            UpdateButtonPrice();
            UpdateButtonProgress();
        }

        /// <summary>
        /// initialPrice + priceIncrement × (Σ k²·progressIncrement for k &lt; level + CurrentLevel·CurrentProgress),
        /// each term in 32-bit signed arithmetic, widened and added to the 64-bit total on its own.
        /// </summary>
        public ulong GetPriceAtLevel(int level)
        {
            unchecked
            {
                ulong total = initialPrice;
                // While no term k²·progressIncrement leaves 32 bits, the sum has a closed form with the very same
                // 64-bit result (the total wraps the same either way); only the terms past that point, where the
                // 32-bit wrap shows, are added one by one. Saved levels stop far below it.
                long n = Math.Min(level - 1L, ExactTerms());
                if (n > 0)
                {
                    UInt128 squares = (UInt128)(ulong)n * (ulong)(n + 1) * (ulong)(2 * n + 1) / 6;
                    total += priceIncrement * (ulong)(squares * (ulong)(uint)progressIncrement);
                }
                for (long k = Math.Max(1, n + 1); k < level; k++)
                {
                    long term = (int)k * (int)k * progressIncrement;
                    total += priceIncrement * (ulong)term;
                }
                long last = CurrentLevel * CurrentProgress;
                total += priceIncrement * (ulong)last;
                return total;
            }
        }

        // The largest k whose k²·progressIncrement still fits a signed 32-bit number (none when the increment is not positive).
        private long ExactTerms()
        {
            if (progressIncrement <= 0) return 0;
            long k = (long)Math.Sqrt(int.MaxValue / (double)progressIncrement);
            while (k > 0 && k * k * progressIncrement > int.MaxValue) k--;
            while ((k + 1) * (k + 1) * progressIncrement <= int.MaxValue) k++;
            return k;
        }

        /// <summary>Records one purchase.</summary>
        public void LevelUp()
        {
            CurrentProgress++;
            if (CurrentProgress >= unchecked(CurrentLevel * progressIncrement))
            {
                CurrentLevel++;
                CurrentProgress = 0;
            }
            UpdateButtonPrice();
            UpdateButtonProgress();
        }

        public void UpdateInteractivity(bool isAllowed)
        {
            if (idleButtonProgress == null) return;
            // run on every Gold change: only a change of state reaches the button
            idleButtonProgress.SetInteractive(isAllowed && !isBuyButtonLocked);
        }

        public void DisableButton() => idleButtonProgress?.Deactivate();
        public void EnableButton() => idleButtonProgress?.Activate();
        public void LockButton() => isBuyButtonLocked = true;
        public void UnlockButton() => isBuyButtonLocked = false;

        public SaveData CreateSaveData() => new(CurrentProgress, CurrentLevel);

        private void UpdateButtonPrice()
        {
            if (idleButtonProgress != null)
            {
                idleButtonProgress.UpdatePrice(GetPriceAtLevel(CurrentLevel));
                idleButtonProgress.UpdateLevel(CurrentLevel);
            }
            SpawnItemModel();
        }

        private void UpdateButtonProgress() =>
            idleButtonProgress?.SetProgress(CurrentProgress, unchecked(progressIncrement * CurrentLevel));

        private void SpawnItemModel()
        {
            if (itemModelPosition == null || mergeSystemData == null) return;
            var scene = itemModelPosition.Scene;
            if (currentItemModel != null) scene.Destroy(currentItemModel.GameObject);
            currentItemModel = null;
            var template = mergeSystemData.GetItemPrefab(CurrentLevel).Model;
            if (template == null) return;
            var copy = scene.Instantiate(template, itemModelPosition);
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            copy.CastShadows = false;
            copy.ReceiveShadows = false;
            currentItemModel = copy;
        }
    }
}
