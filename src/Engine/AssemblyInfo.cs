// Engine assembly: the platform the game runs on (scene objects, life cycle, time, physics, audio, UI, storage).
