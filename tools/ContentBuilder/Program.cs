// Generates the voxel models under content/; filled in as the models arrive.
return 0;
