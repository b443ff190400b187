# The wardrobe's dressing tap and its undo, each with the pictures already fetched once. Each tap is judged by the
# screen: every frame from before the tap on is read back, and the stage (room and avatar) must show its final look
# in the frame that took the click.
#! args --demo-inventory
#! window 450x800
timeout 40
wait-log inventory: ready
frames 40
tap-name 303
wait-log Select Sub Category 303
frames 40
tap-name ItemCell
frames 40
tap-name Undo
frames 40
#@ tap dressing
watch "Stage Area" 90
tap-name ItemCell
frames 40
#@ tap undo
watch "Stage Area" 90
tap-name Undo
frames 40
#@ -
frames 1
