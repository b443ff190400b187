# The wardrobe of a new guest's chosen model: the panel and the clothes ring open, a dress put on and taken back.
#! args --demo-inventory
#! window 450x800
timeout 40
wait-log inventory: ready
frames 40
shot wardrobe.png
tap-name 303
wait-log Select Sub Category 303
frames 40
tap-name ItemCell
frames 40
shot wardrobe-dressed.png
tap-name Undo
frames 30
shot wardrobe-undo.png
tap-name Edit
frames 20
shot wardrobe-edit.png
